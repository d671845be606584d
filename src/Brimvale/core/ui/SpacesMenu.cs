using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces scene's floating menu (settings, heat map, gray world), the notice that flashes in after the user's
/// own space was updated and reached, and the postal-code row of the settings panel.
/// </summary>
public static class SpacesMenu
{
    public const float ButtonStep = 64f;

    public static FloatingActionMenu Build(Engine engine, SpacesOSReciever receiver, SpacesTypeController mode)
    {
        var canvas = new SceneObject(engine, "MenuCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = WorldServices.SettingsSortingOrder - 1;
        var settings = engine.FindObjectOfType<SettingsPanel>(includeInactive: true);

        // Behind the buttons: while the menu is open it takes the touches that would move the camera.
        var barrierObject = WorldInterface.Stretch(engine, "TouchBarrier", canvas.Transform).SceneObject;
        var barrier = barrierObject.AddComponent<RawImage>();
        barrier.Color = new Color(0f, 0f, 0f, 0.25f);
        barrier.Enabled = false;

        var holder = WorldInterface.Rect(engine, "FloatingActionMenu", canvas.Transform, new(1f, 0f), new(1f, 0f), new(-170, 24), new(64, 64));
        var menu = holder.SceneObject.AddComponent<FloatingActionMenu>();
        menu.touchBarrier = barrier;
        menu.DistanceBetweenButtons = ButtonStep;

        var actions = new (string Name, string Label, Action<Button> Wire)[]
        {
            ("SettingsButton", "Settings", b => { if (settings) b.OnClick += settings!.Open; }),
            ("HeatmapButton", "Heat map", b => b.OnClick += mode.SwitchToBuyMode),
            ("GrayWorldButton", "Gray world", b =>
            {
                var switcher = b.SceneObject.AddComponent<SwitchWorldButton>();
                b.OnClick += () => switcher.SwitchWorld((int)Constants.WorldType.grey);
            }),
        };
        var buttons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var b = MenuButton(engine, holder.Transform, actions[i].Name, actions[i].Label, 52, new Color(0.12f, 0.16f, 0.26f, 0.95f));
            b.SceneObject.AddComponent<UIButtonLocker>();
            actions[i].Wire(b);
            buttons[i] = b;
        }
        var main = MenuButton(engine, holder.Transform, "MainButton", null, 64, new Color(0.2f, 0.55f, 0.95f));
        var plus = WorldInterface.Stretch(engine, "Image", main.Transform).SceneObject.AddComponent<Text>();
        plus.text = "+";
        plus.FontSize = 40;
        plus.Alignment = TextAnchor.MiddleCenter;
        menu.MainButton = main;
        menu.Buttons = buttons;
        receiver.Menu = menu;

        BuildNotice(engine, canvas.Transform);
        if (settings) BuildPostalCode(engine, settings!);
        return menu;
    }

    private static Button MenuButton(Engine engine, Transform parent, string name, string? label, float size, Color color)
    {
        var r = WorldInterface.Rect(engine, name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        r.SceneObject.AddComponent<Image>().Color = color;
        var button = r.SceneObject.AddComponent<Button>();
        r.SceneObject.AddComponent<FloatingButtonLabelController>();
        if (label is null) return button;
        var tag = WorldInterface.Rect(engine, "Label", r.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(110, 32));
        tag.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        tag.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        var text = WorldInterface.Stretch(engine, "Text", tag.Transform).SceneObject.AddComponent<Text>();
        text.text = label;
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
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

    /// <summary>The typed code goes to the host with the "Go" button; the field is the translator's own text.</summary>
    private static void BuildPostalCode(Engine engine, SettingsPanel settings)
    {
        var row = WorldInterface.Rect(engine, "PostalCode", settings.panel!.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -205), new(400, 44));
        var field = WorldInterface.Rect(engine, "Field", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(300, 40));
        field.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.12f);
        var text = WorldInterface.Stretch(engine, "Text", field.Transform).SceneObject.AddComponent<Text>();
        text.FontSize = 18;
        text.Alignment = TextAnchor.MiddleLeft;
        var translator = text.SceneObject.AddComponent<ZipCodeTranslator>();
        translator.DataContainer = AppManager.IsInitialize ? AppManager.Instance.DataContainer : null;
        translator.SettingsPanel = settings.panel;
        translator.CameraFreeLook = engine.FindObjectOfType<CameraFreeLook>(includeInactive: true);

        var go = WorldInterface.Rect(engine, "GoButton", row.Transform, new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new(88, 40));
        go.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.95f);
        go.SceneObject.AddComponent<Button>().OnClick += () => translator.Translate(text.text);
        var caption = WorldInterface.Stretch(engine, "Text", go.Transform).SceneObject.AddComponent<Text>();
        caption.text = "Go";
        caption.FontSize = 18;
        caption.Alignment = TextAnchor.MiddleCenter;
    }
}
