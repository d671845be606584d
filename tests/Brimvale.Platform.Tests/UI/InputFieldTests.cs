using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

/// <summary>A text field typed into through the input layer: characters, Backspace and Enter as a window sends them.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.1f };
    private readonly InputField field;
    private readonly Text label;
    private readonly Text hint;
    private readonly List<string> submitted = new();
    private readonly List<string> hotKeys = new();

    public InputFieldTests()
    {
        var e = host.Engine;
        e.Input.ScreenSize = new Vector2(800, 600);
        var canvas = new SceneObject(e, "Canvas").AddComponent<Canvas>();
        new SceneObject(e, "EventSystem").AddComponent<EventSystem>();
        var o = new SceneObject(e, "Field", canvas.Transform);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(100, 100);
        r.SizeDelta = new Vector2(300, 40);
        o.AddComponent<Image>();
        label = Child(o, "Text");
        hint = Child(o, "Placeholder");
        hint.text = "Postal code";
        field = o.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = hint;
        field.OnSubmit += submitted.Add;
        new SceneObject(e, "HotKeys").AddComponent<HotKeys>().Seen = hotKeys;
    }

    public void Dispose() => host.Dispose();

    private Text Child(SceneObject parent, string name)
    {
        var o = new SceneObject(host.Engine, name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        var text = o.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>Notes the letter keys it is told of, as the world's hot keys read them.</summary>
    private sealed class HotKeys : Component
    {
        public List<string> Seen = null!;

        protected internal override void Update()
        {
            foreach (var key in new[] { "K", "Alpha1" })
                if (Engine.Input.GetKeyDown(key)) Seen.Add(key);
        }
    }

    private void Tap(float x, float y)
    {
        host.Engine.Input.SetFingers([new Finger(0, new Vector2(x, y), Vector2.Zero, FingerPhase.Began)]);
        host.Step();
        host.Engine.Input.SetFingers([new Finger(0, new Vector2(x, y), Vector2.Zero, FingerPhase.Ended)]);
        host.Step();
    }

    /// <summary>One frame in which the window sent these characters, with the keys that made them.</summary>
    private void Type(string characters, params string[] keys)
    {
        var input = host.Engine.Input;
        input.Type(characters);
        foreach (var key in keys) input.KeyDown(key);
        host.Step();
        foreach (var key in keys) input.KeyUp(key);
    }

    private Image? Caret => label.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault();

    [Fact]
    public void Typing_goes_in_only_after_a_click_and_Enter_submits_what_was_typed()
    {
        Type("12");
        Assert.Equal("", field.text);
        Assert.True(hint.Enabled);

        Tap(150, 120);
        Assert.True(field.IsFocused);
        Assert.False(hint.Enabled);
        Type("SW1", "S", "W", "Alpha1");
        Type("A 1K", "A", "Space", "Alpha1", "K");
        Assert.Equal("SW1A 1K", field.text);
        Assert.Equal("SW1A 1K", label.text);
        Assert.Empty(hotKeys);

        Type("", "Backspace");
        Assert.Equal("SW1A 1", field.text);
        Type("\u0645\U0001F600");
        Type("", "Backspace");
        Type("", "Backspace");
        Type("AA", "A");
        Type("", "Return");
        Assert.Equal(["SW1A 1AA"], submitted);
        Assert.False(field.IsFocused);

        // The keyboard is the world's again.
        Type("K", "K");
        Assert.Equal(["K"], hotKeys);
        Assert.Equal("SW1A 1AA", field.text);
    }

    [Fact]
    public void A_touch_elsewhere_takes_the_keyboard_away()
    {
        Tap(150, 120);
        Type("90");
        Tap(600, 500);
        Assert.False(field.IsFocused);
        Type("1", "Alpha1");
        Assert.Equal("90", field.text);
        Assert.Equal(["Alpha1"], hotKeys);
        Type("", "Return");
        Assert.Empty(submitted);
    }

    [Fact]
    public void The_caret_blinks_after_the_text_while_the_field_has_the_keyboard()
    {
        Tap(150, 120);
        Assert.True(Caret is { Enabled: true });
        float empty = Caret!.RectTransform.ScreenRect.xMin;
        Assert.Equal(100f, empty, 0.5f);
        Type("123");
        float after = Caret.RectTransform.ScreenRect.xMin;
        var metrics = RenderRegistry.Of(host.Engine).TextMetrics;
        Assert.Equal(empty + 3 * metrics.Advance('1', 20), after, 0.5f);

        var shown = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            shown.Add(Caret.Enabled);
        }
        // 0.1 s a frame: half a second lit, half a second dark.
        Assert.Equal([true, true, true, true, false, false, false, false, false, true], shown);

        Type("", "Return");
        host.Step(6);
        Assert.False(Caret.Enabled);
    }

    [Fact]
    public void The_limit_keeps_the_text_short_and_setting_the_text_shows_it()
    {
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;
        Tap(150, 120);
        Type("1234567");
        Assert.Equal("12345", field.text);
        field.text = "";
        Assert.Equal("", label.text);
        Assert.Equal(["12345", ""], changes);
    }
}
