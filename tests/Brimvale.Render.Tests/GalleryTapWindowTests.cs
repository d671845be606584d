using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Clicks of the X server's test input on the gallery's display and posts, on its first opening and after an Escape.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTapWindowTests : WindowTest
{
    public GalleryTapWindowTests(WindowFixture window)
        : base(window)
    {
        Enums.CurrentMode = Enums.Mode.Normal;
    }

    public override void Dispose()
    {
        if (GalleryWorldSwitcher.IsInitialize && GalleryWorldSwitcher.Instance.galleryOpen) GalleryWorldSwitcher.Instance.CloseGallery();
        base.Dispose();
        Enums.CurrentMode = Enums.Mode.Normal;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Window.Host.RunFrame(Engine);
    }

    /// <summary>The desktop bridge's lines for what a click asked of the host.</summary>
    private List<string> HostLines(Action click)
    {
        int before = Headless.LogSink.Messages(LogLevel.Info).Count();
        click();
        return Headless.LogSink.Messages(LogLevel.Info).Skip(before)
            .Where(l => l.StartsWith("Like Post") || l.StartsWith("Searching for") || l.StartsWith("Showing post id") || l.StartsWith("Comment On Post"))
            .ToList();
    }

    /// <summary>A click at a screen point (origin bottom-left), then frames enough for the tap to end.</summary>
    private void ClickAt(Vector2 at)
    {
        Xdotool.Click(Window.Host, Engine, at);
        Frames(12);
        // Apart from the next click by more than a double tap's time.
        Thread.Sleep(350);
    }

    private Vector2 Centre(string name) => Engine.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect.center;

    private static Vector2 ScreenOf(GalleryPost2D view)
    {
        var at = Camera.main!.WorldToScreenPoint(view.Transform.Position);
        return new Vector2(at.X, at.Y);
    }

    [XdotoolFact]
    public void Like_a_hashtag_the_text_and_the_focused_post_each_ask_the_host_one_thing_on_the_first_opening_and_the_second()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        var host = new SceneObject(Engine, "DesktopHost") { Hidden = true };
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<DesktopHost>().StartScene = Constants.SCENE_SPLASH;
        Uncover();
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Frames(3);
        // No server here: its overlay would take the clicks.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        var corner = Rl.GetWindowPosition();
        for (int trip = 1; trip <= 2; trip++)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            Frames(200);
            var gallery = Engine.FindObjectOfType<GalleriesManager>()!.ActiveGallery!;
            string id = gallery.CurrentPostInfo!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

            // A slow frame just before the click (a pause stands in for it) leaves it a tap.
            Thread.Sleep(400);
            Assert.Equal([$"Showing post id : {id}"], HostLines(() => ClickAt(ScreenOf(gallery.CurrentView!))));
            var text = GalleryHUDViewModel.Instance.description!;
            var glyphs = string.Concat(text.Characters.Select(c => c.Char));
            int tag = glyphs.IndexOf('#');
            Assert.True(tag > 3, $"trip {trip}: no hashtag in \"{glyphs}\"");
            string word = glyphs[tag..].Split(' ')[0];
            Assert.Equal([$"Searching for {word}"], HostLines(() => ClickAt(text.ScreenPointOf(tag + 1))));
            // A reaction holds the post's own opening for half a second: they come after it.
            Assert.Equal([$"Like Post : {id} 1"], HostLines(() => ClickAt(Centre("LikesButton"))));
            Assert.Equal([$"Comment On Post : {id}"], HostLines(() => ClickAt(text.ScreenPointOf(tag - 3))));

            Xdotool.Run($"mousemove {corner.X + 5} {corner.Y + 5} key --delay 0 Escape");
            for (int i = 0; i < 120 && GalleryWorldSwitcher.Instance.galleryOpen; i++) Window.Host.RunFrame(Engine);
            Assert.False(GalleryWorldSwitcher.Instance.galleryOpen, $"trip {trip}: Escape left the gallery open");
            Frames(60);
        }
    }
}
