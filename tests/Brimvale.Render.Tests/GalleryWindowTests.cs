using System.Numerics;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The gallery in the spaces scene as its builder makes it, drawn in the real window and driven by its keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests : WindowTest
{
    public GalleryWindowTests(WindowFixture window)
        : base(window)
    {
    }

    /// <summary>The camera's limits are static: leaving the gallery hands the world's back to the next test.</summary>
    public override void Dispose()
    {
        if (GalleryWorldSwitcher.IsInitialize && GalleryWorldSwitcher.Instance.galleryOpen) GalleryWorldSwitcher.Instance.CloseGallery();
        base.Dispose();
    }

    private void OpenGallery(int mode = 3)
    {
        Prefs.SetInt("GalleryMode", mode);
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        // No server here: its overlay would dim the picture.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        // A second after the entry the camera glides to the corridor's entrance; then it stands still.
        for (int i = 0; i < 150; i++) Window.Host.RunFrame(Engine);
        var at = Camera.main!.Transform.Position;
        for (int still = 0, i = 0; still < 10 && i < 300; i++)
        {
            Window.Host.RunFrame(Engine);
            var now = Camera.main!.Transform.Position;
            still = now == at ? still + 1 : 0;
            at = now;
        }
    }

    private RectTransform Card(bool left)
    {
        var flip = SwitchEffectBehaviour.Instance;
        return (left ? flip.LeftSide! : flip.RightSide!).SceneObject.GetComponent<RectTransform>()!;
    }

    [XdotoolTheory]
    [InlineData("Right", true)]
    [InlineData("Left", false)]
    public void An_arrow_key_turns_its_flip_card_into_view_and_leaves_the_camera_where_it_stands(string key, bool leftCardFirst)
    {
        OpenGallery();
        var corner = Rl.GetWindowPosition();
        var camera = Camera.main!.Transform.Position;
        var card = Card(leftCardFirst);
        Assert.Equal(0f, card.HorizontalScale(), 2);

        // Keys go to the window under the pointer when no window manager gives focus.
        Xdotool.Run($"mousemove {corner.X + 5} {corner.Y + 5} key --delay 0 {key}");
        for (int i = 0; i < 60 && !SwitchEffectBehaviour.Instance.Flipping; i++) Window.Host.RunFrame(Engine);
        Assert.True(SwitchEffectBehaviour.Instance.Flipping, "no flip began");
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        var inside = card.ScreenRect;
        Assert.True(inside.width > 100, $"the card stays edge-on: {inside}");
        var face = frame.GetPixel((int)inside.center.X, (int)(inside.center.Y - inside.height * 0.35f));
        Assert.True(face.B > face.R + 20 && face.B < 90, $"the card's face shows {face}");

        // The flip ends with the display back, and the held key never moved the camera.
        for (int i = 0; i < 90; i++) Window.Host.RunFrame(Engine);
        Assert.False(SwitchEffectBehaviour.Instance.Flipping);
        Assert.True(GalleryHUDViewModel.Instance.SceneObject.ActiveSelf);
        Assert.Equal(camera, Camera.main!.Transform.Position);
    }

    /// <summary>A click of the X server's test input on the middle of a named interface element; then the expected state holds.</summary>
    private void Click(string name, Func<bool>? done = null)
    {
        var at = Engine.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect.center;
        Xdotool.Click(Window.Host, Engine, at);
        for (int i = 0; i < 12; i++) Window.Host.RunFrame(Engine);
        Assert.True(done is null || done(), $"a click on {name} did nothing");
    }

    /// <summary>Whether the named panel is shown (only shown objects are found by name).</summary>
    private bool Open(string panel) => Engine.FindByName(panel) is not null;

    private readonly record struct Run(int Length, (byte R, byte G, byte B, byte A) Colour);

    private static bool Blue(Run r) => r.Colour.B > r.Colour.R + 30;

    /// <summary>
    /// The grid's lines crossed going up one column of the floor, from 40 to 150 units ahead (lines 50 apart still lie
    /// pixels apart there): runs of pixels brighter than the base, with the brightest pixel of each.
    /// </summary>
    private List<Run> LinesUpColumn(Brimvale.Platform.Raylib.FrameCapture frame, int x)
    {
        var cam = Camera.main!;
        var eye = cam.Transform.Position;
        float floor = Engine.FindObjectOfType<GallerySettingsController>()!.GridPlane!.Transform.Position.Y;
        int from = (int)cam.WorldToScreenPoint(new Vector3(eye.X, floor, eye.Z + 40)).Y;
        int to = (int)cam.WorldToScreenPoint(new Vector3(eye.X, floor, eye.Z + 150)).Y;
        var runs = new List<Run>();
        int length = 0;
        (byte R, byte G, byte B, byte A) brightest = default;
        for (int y = Math.Max(from, 0); y <= to; y++)
        {
            var c = frame.GetPixel(x, y);
            // The base is a dark blue; any line, blue or yellow, is well above it somewhere.
            bool line = c.R + c.G + c.B > 27 + 70 + 60;
            if (line)
            {
                length++;
                if (c.R + c.G + c.B > brightest.R + brightest.G + brightest.B) brightest = c;
            }
            else if (length > 0)
            {
                runs.Add(new Run(length, brightest));
                (length, brightest) = (0, default);
            }
        }
        if (length > 0) runs.Add(new Run(length, brightest));
        return runs;
    }

    [XdotoolFact]
    public void A_line_colour_and_a_spacing_chosen_in_the_look_panel_redraw_the_floor_grid()
    {
        OpenGallery(mode: 1);
        // The posts stand where their sizes put them: the column is the one, between the space panel and the
        // post's text, where most of the floor shows. A star may cross it too; the grid's lines are the blue ones.
        var first = Window.Host.RunFrame(Engine, capture: true)!;
        int column = Enumerable.Range(1, 50).Select(i => i * 10).MaxBy(x => LinesUpColumn(first, x).Count(Blue));
        var before = LinesUpColumn(first, column);
        int blueBefore = before.Count(Blue);
        Assert.True(blueBefore >= 1, "no grid line on the floor: " + string.Join(", ", before.Select(r => r.Colour)));

        Click("SettingsButton", () => Open("MainPanel"));
        Click("GridSettingsButton", () => Open("GridPanel"));
        Click("LineColorButton", () => Open("ColorPanel"));
        // The yellow swatch.
        Click("Swatch7", () => Open("GridPanel"));
        GallerySettingsView.Instance.gridPanel.GridSpacingSlider!.Value = 50;
        Click("BackButton", () => Open("MainPanel"));
        Click("CloseButton", () => !Open("MainPanel"));
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        var after = LinesUpColumn(frame, column);

        // Every fifth line keeps the highlight colour; the others take the yellow picked.
        int yellow = after.Count(r => r.Colour.R > r.Colour.B + 40 && r.Colour.G > r.Colour.B + 20);
        Assert.True(yellow >= 1, $"{blueBefore} lines before, after: {string.Join(", ", after.Select(r => r.Colour))}");
        Assert.True(yellow + after.Count(Blue) > blueBefore, $"{blueBefore} lines at spacing 100, {string.Join(", ", after.Select(r => r.Colour))} at 50");
    }

    /// <summary>Pixels of the like's pink within a square round a screen point.</summary>
    private static int PinkAround(Brimvale.Platform.Raylib.FrameCapture frame, Vector2 at, int half)
    {
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                if (x < 0 || y < 0 || x >= frame.Width || y >= frame.Height) continue;
                var c = frame.GetPixel(x, y);
                if (c.R > 150 && c.R > c.G + 60 && c.B > c.G + 10) n++;
            }
        return n;
    }

    [XdotoolFact]
    public void A_like_bursts_pink_sparks_from_its_icon_over_the_display()
    {
        OpenGallery();
        var icon = Engine.FindByName("LikesButton")!.Transform.Find("ReactionIcon")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.center;
        int before = PinkAround(Window.Host.RunFrame(Engine, capture: true)!, icon, 40);

        Click("LikesButton", () => GalleryHUDViewModel.Instance.Likes!.currentLevel > 0);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        int after = PinkAround(frame, icon, 40);
        Assert.True(after > before + 20, $"{before} pink pixels round the icon before the like, {after} after");
    }
}
