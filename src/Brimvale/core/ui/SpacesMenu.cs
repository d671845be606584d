using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces scene's settings and world-switch actions in its floating menu, the notice that flashes in after the
/// user's own space was updated and reached, and the postal-code row of the settings panel.
/// </summary>
public static class SpacesMenu
{
    /// <summary>
    /// Adds the settings and world-switch actions to the scene's floating menu, built by the spaces world.
    /// </summary>
    public static void Build(Engine engine, SpacesOSReciever receiver)
    {
        var settings = engine.FindObjectOfType<SettingsPanel>(includeInactive: true);
        if (receiver.Menu is { } menu)
        {
            var root = menu.Transform;
            var open = SpacesModeControls.MenuButton(engine, root, "SettingsButton", "\u2026", "Settings", () => settings?.Open());
            var switcher = SpacesModeControls.MenuButton(engine, root, "GrayWorldButton", "\u25CF", "Gray world", () => { });
            var toGray = switcher.AddComponent<SwitchWorldButton>();
            switcher.GetComponent<Button>()!.OnClick += () => toGray.SwitchWorld((int)Constants.WorldType.grey);
            // Either one leaves the world under the menu: a second click in the same moment must not follow it.
            open.AddComponent<UIButtonLocker>();
            switcher.AddComponent<UIButtonLocker>();
            menu.Buttons = [.. menu.Buttons, open.GetComponent<Button>()!, switcher.GetComponent<Button>()!];
        }
        var canvas = new SceneObject(engine, "NoticeCanvas").AddComponent<Canvas>();
        BuildNotice(engine, canvas.Transform);
        if (settings) BuildPostalCode(engine, settings!);
    }

    public const string NoticeText = "Your space has been updated";

    private static void BuildNotice(Engine engine, Transform canvas)
    {
        var panel = WorldInterface.Rect(engine, "MySpaceNotice", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -80), new(360, 40));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var frame = panel.SceneObject.AddComponent<Image>();
        frame.Color = new Color(0.1f, 0.4f, 0.25f, 0.9f);
        frame.RaycastTarget = false;
        var text = WorldInterface.Stretch(engine, "Text", panel.Transform).SceneObject.AddComponent<Text>();
        text.text = NoticeText;
        text.FontSize = 18;
        text.Alignment = TextAnchor.MiddleCenter;
        panel.SceneObject.AddComponent<GroupCanvasAlphaFade>();
    }

    /// <summary>The code typed into the field goes to the host with Enter or the "Go" button.</summary>
    private static void BuildPostalCode(Engine engine, SettingsPanel settings)
    {
        var row = WorldInterface.Rect(engine, "PostalCode", settings.panel!.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -205), new(400, 44));
        var field = WorldInterface.Rect(engine, "Field", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(300, 40));
        field.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.12f);
        var text = Inset(engine, "Text", field.Transform).SceneObject.AddComponent<Text>();
        text.FontSize = 18;
        text.Alignment = TextAnchor.MiddleLeft;
        // A typed '<' is a letter of the code, not the start of a markup tag.
        text.RichText = false;
        var hint = Inset(engine, "Placeholder", field.Transform).SceneObject.AddComponent<Text>();
        hint.text = "Postal code";
        hint.FontSize = 18;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = new Color(1f, 1f, 1f, 0.4f);
        var input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint;
        var translator = field.SceneObject.AddComponent<ZipCodeTranslator>();
        translator.DataContainer = AppManager.IsInitialize ? AppManager.Instance.DataContainer : null;
        translator.SettingsPanel = settings.panel;
        translator.CameraFreeLook = engine.FindObjectOfType<CameraFreeLook>(includeInactive: true);
        input.OnSubmit += translator.Translate;

        var go = WorldInterface.Rect(engine, "GoButton", row.Transform, new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new(88, 40));
        go.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.95f);
        go.SceneObject.AddComponent<Button>().OnClick += () => translator.Translate(input.text);
        var caption = WorldInterface.Stretch(engine, "Text", go.Transform).SceneObject.AddComponent<Text>();
        caption.text = "Go";
        caption.FontSize = 18;
        caption.Alignment = TextAnchor.MiddleCenter;
    }

    // Stretched over the field, clear of its edges.
    private static RectTransform Inset(Engine engine, string name, Transform field)
    {
        var r = WorldInterface.Stretch(engine, name, field);
        r.SizeDelta = new Vector2(-16f, 0f);
        return r;
    }
}
