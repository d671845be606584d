/*
 * Opens the settings panel of the spaces scene, clicks into its field, types a long or marked-up
 * code and looks for light pixels where letters must not be. It then types one more letter, which
 * has to change what the field shows, and closes the panel with Return. All of this runs twice, so
 * reopening the panel is covered as well. Input is followed by a few frames before anything is
 * read, because the window only reacts while frames run.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>A long postal code, or one holding markup, typed into the spaces world's settings panel, clicked into with the X server's test input.</summary>
[Collection(WindowCollection.Name)]
public sealed class PostalCodeFieldWindowTests : WindowTest
{
    public PostalCodeFieldWindowTests(WindowFixture window)
        : base(window)
    {
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Window.Host.RunFrame(Engine);
    }

    private FrameCapture TypeAndDraw(string characters)
    {
        Engine.Input.Type(characters);
        Frames(2);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    /// <summary>
    /// All three channels must be bright, so strongly coloured parts of the panel do not count as
    /// letters.
    /// </summary>
    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 150 && p.B > 150;

    /// <summary>Light pixels (the field's white letters) in a screen rectangle of the frame.</summary>
    private static List<Vector2> LightIn(FrameCapture frame, Rect r)
    {
        var found = new List<Vector2>();
        // The upper bounds are left out, so rectangles that share an edge do not count a pixel
        // twice.
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (Light(frame.GetPixel(x, y))) found.Add(new Vector2(x, y));
        return found;
    }

    [XdotoolTheory]
    [InlineData("one word", "XSS998U999VXST9973AABSXSS998U999VXST9973AABSXSS998U999V")]
    [InlineData("many words", "10 115 20 095 30 159 40 210 50 667 60 311 70 173 80 331 90 402")]
    [InlineData("markup", "<size=60>SW1A</size>")]
    public void A_typed_code_stays_inside_the_field_and_shows_each_letter_as_it_is_typed(string kind, string code)
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        Frames(3);
        // No server here: its overlay would take the clicks.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        // The panel and its field are looked up while the panel is still closed, hence the
        // inactive objects are included.
        var settings = Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        var field = Engine.FindObjectOfType<InputField>(includeInactive: true)!;
        for (int trip = 1; trip <= 2; trip++)
        {
            settings.Open();
            Frames(2);
            // Rectangles are read again on each trip, after the opened panel has had two frames to
            // lay itself out.
            var box = field.GetComponent<RectTransform>()!.ScreenRect;
            var go = Engine.FindByName("GoButton")!.GetComponent<RectTransform>()!.ScreenRect;
            var panel = settings.panel!.GetComponent<RectTransform>()!.ScreenRect;
            Xdotool.Click(Window.Host, Engine, box.center);
            Assert.True(field.IsFocused, $"{kind}, trip {trip}: the click left the field without the keyboard");

            var before = TypeAndDraw(code);
            // Beside, above and below the field, inside the panel; the Go button's caption stands in its middle.
            var around = new[]
            {
                Rect.MinMaxRect(box.xMax + 1, box.yMin, go.xMin + 20, box.yMax),
                Rect.MinMaxRect(go.xMax - 20, box.yMin, panel.xMax - 2, box.yMax),
                Rect.MinMaxRect(box.xMin, box.yMax + 1, box.xMax, box.yMax + 8),
                Rect.MinMaxRect(box.xMin, box.yMin - 14, box.xMax, box.yMin - 1),
            };
            foreach (var r in around)
                Assert.True(LightIn(before, r).Count == 0, $"{kind}, trip {trip}: letters spill out of the field {box} into {r}: {string.Join(" ", LightIn(before, r).Take(5))}");
            // Two pixels are trimmed from each side so that the field's border is not taken for
            // letters.
            var inside = Rect.MinMaxRect(box.xMin + 2, box.yMin + 2, box.xMax - 2, box.yMax - 2);

            var after = TypeAndDraw("W");
            // Looks for light pixels that went dark, not just new ones: the earlier text has to
            // move or give way when a letter is added at its end.
            Assert.True(LightIn(before, inside).Except(LightIn(after, inside)).Any(), $"{kind}, trip {trip}: a letter typed at the end changed nothing in the field");

            Engine.Input.KeyDown("Return");
            Frames(2);
            // The key is released before the next trip, so that Return counts as a new press
            // there.
            Engine.Input.KeyUp("Return");
            Frames(2);
            Assert.False(settings.IsOpen);
        }
    }
}
