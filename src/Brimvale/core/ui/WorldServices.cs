/*
 * Builds the service objects that sit beside a world's own interface. BuildWorld creates the
 * WebsocketManager, the fader and the settings panel; BuildFader and BuildSettings are public, so
 * a scene can also take one alone. The fader is handed to the receiver through SceneFader. For the
 * settings, a SettingsUnit carries a key and a default, SettingsManager holds the two units for
 * others to find, as BrimvaleSpaceEffectController does with the graphics quality, and
 * SettingsPanel opens and closes the panel object.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// What every scene with a receiver holds of the app core and the connection: the full-screen fader behind
/// "_Blackout", and in the worlds the connection's pause and focus rules and the settings panel with its two
/// settings.
/// </summary>
public static class WorldServices
{
    public const string SpaceCountKey = "setting_space_count";
    public const string GraphicsQualityKey = "setting_graphics_quality";
    /// <summary>Above every other canvas, the connection overlay included, so a blackout hides everything.</summary>
    public const int FaderSortingOrder = 200;
    /// <summary>
    /// Under the connection overlay's 100, so a lost connection is shown over an open settings
    /// panel.
    /// </summary>
    public const int SettingsSortingOrder = 50;

    public static void BuildWorld(Engine engine, BaseOSReceiver receiver)
    {
        new SceneObject(engine, "WebsocketManager").AddComponent<WebsocketManager>();
        BuildFader(engine, receiver);
        BuildSettings(engine);
    }

    /// <summary>
    /// Transparent when the scene opens, so its start-up clearing has nothing to clear; "_Blackout" makes it opaque and
    /// the return of focus clears it again.
    /// </summary>
    public static UIFader BuildFader(Engine engine, BaseOSReceiver receiver)
    {
        var canvas = new SceneObject(engine, "FaderCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = FaderSortingOrder;
        var black = WorldInterface.Stretch(engine, "Blackout", canvas.Transform).SceneObject;
        var image = black.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        // The image covers the whole screen even while transparent, so as a raycast target it
        // would take the clicks meant for the canvases below.
        image.RaycastTarget = false;
        var fader = black.AddComponent<UIFader>();
        receiver.SceneFader = fader;
        return fader;
    }

    /// <summary>The settings panel, closed; its toggles write their settings as the user flips them.</summary>
    public static SettingsPanel BuildSettings(Engine engine)
    {
        var canvas = new SceneObject(engine, "SettingsCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = SettingsSortingOrder;
        var manager = canvas.SceneObject.AddComponent<SettingsManager>();
        // The manager and this component sit on the canvas object, not on the panel they serve, so
        // switching the panel off leaves them active.
        var settings = canvas.SceneObject.AddComponent<SettingsPanel>();

        var panel = WorldInterface.Rect(engine, "SettingsPanel", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(440, 300));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.12f);
        var title = Label(engine, "Title", panel.Transform, new(0.5f, 1f), new(0, -30), new(400, 40), "Settings", 24);
        title.Alignment = TextAnchor.MiddleCenter;

        // The y values count down from the panel's top edge to each row's middle: rows 48 high at
        // -90 and -150 leave 12 units between them.
        manager.SpaceCountSetting = Setting(engine, panel.Transform, "SpaceCount", "Fade small spaces with distance", SpaceCountKey, false, -90);
        manager.GraphicsQualitySetting = Setting(engine, panel.Transform, "GraphicsQuality", "High quality effects", GraphicsQualityKey, true, -150);

        var close = WorldInterface.Rect(engine, "CloseButton", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 20), new(160, 44));
        close.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.95f);
        var closeButton = close.SceneObject.AddComponent<Button>();
        Label(engine, "Text", close.Transform, new(0.5f, 0.5f), Vector2.Zero, new(160, 44), "Close", 20).Alignment = TextAnchor.MiddleCenter;

        settings.panel = panel.SceneObject;
        settings.closeButton = closeButton;
        panel.SceneObject.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Builds one row: a unit that starts from the given key and default, a caption on the left and
    /// a toggle on the right whose changes are written to the unit.
    /// </summary>
    private static SettingsUnit Setting(Engine engine, Transform panel, string name, string caption, string key, bool byDefault, float y)
    {
        var row = WorldInterface.Rect(engine, name, panel, new(0.5f, 1f), new(0.5f, 0.5f), new(0, y), new(400, 48));
        var unit = row.SceneObject.AddComponent<SettingsUnit>();
        unit.settingKey = key;
        unit.settingValue = byDefault;
        // Centred 150 units from the row's left edge and 300 wide, the caption covers 0 to 300;
        // the 40-wide box centred 28 from the right edge covers 352 to 392 of the 400, so the two
        // do not overlap.
        Label(engine, "Label", row.Transform, new(0f, 0.5f), new(150, 0), new(300, 44), caption, 18).Alignment = TextAnchor.MiddleLeft;

        var box = WorldInterface.Rect(engine, "Toggle", row.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-28, 0), new(40, 40));
        var background = box.SceneObject.AddComponent<Image>();
        background.Color = new Color(1f, 1f, 1f, 0.25f);
        var mark = WorldInterface.Rect(engine, "Checkmark", box.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(26, 26)).SceneObject.AddComponent<Image>();
        mark.Color = new Color(0.3f, 0.8f, 1f);
        mark.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = mark;
        var inverse = box.SceneObject.AddComponent<ToggleBackgroundInverse>();
        // The handler captures this row's unit, so each toggle writes only its own setting; the
        // inverse component hears the same change.
        toggle.OnValueChanged += on => unit.Value = on;
        toggle.OnValueChanged += inverse.Toggle;
        return unit;
    }

    private static Text Label(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var label = WorldInterface.Rect(engine, name, parent, anchor, new(0.5f, 0.5f), position, size).SceneObject.AddComponent<Text>();
        label.text = text;
        label.FontSize = fontSize;
        return label;
    }
}

/// <summary>Opens and closes the settings panel.</summary>
public sealed class SettingsPanel : Component
{
    [SetInScene] public SceneObject? panel;
    [SetInScene] public Button? closeButton;

    public bool IsOpen => panel && panel!.ActiveSelf;

    protected override void Awake()
    {
        if (closeButton) closeButton!.OnClick += Close;
    }

    protected override void OnDestroy()
    {
        // Undoes the subscription from Awake, so the button keeps no reference to a destroyed
        // panel.
        if (closeButton) closeButton!.OnClick -= Close;
    }

    public void Open()
    {
        if (panel) panel!.SetActive(true);
    }

    public void Close()
    {
        // The panel object is only switched off, not destroyed, so its rows remain for the next
        // Open.
        if (panel) panel!.SetActive(false);
    }
}
