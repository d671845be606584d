/*
 * Installs a desktop bridge and a dark endless video source, opens the gallery and hands it two
 * video posts as JSON, then waits until the player has uploaded a frame. One captured frame and
 * the layout rectangles then show whether the time read-out is visible and whether the playback
 * bar covers any of the post's text. Connection settings and bridges are static, so they are put
 * back on disposal.
 */
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>A video post of the gallery played by the desktop's stand-in for the host's player, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryVideoWindowTests : WindowTest
{
    /// <summary>
    /// Read when the test object is created, before the test replaces the current settings, so that
    /// disposal can restore them.
    /// </summary>
    private readonly ConnectionSettings settings = ConnectionSettings.Current;

    public GalleryVideoWindowTests(WindowFixture window)
        : base(window)
    {
    }

    public override void Dispose()
    {
        // Asks whether the switcher is initialised before touching its instance, and closes the
        // gallery while the engine still stands, ahead of the base clean-up.
        if (GalleryWorldSwitcher.IsInitialize && GalleryWorldSwitcher.Instance.galleryOpen) GalleryWorldSwitcher.Instance.CloseGallery();
        BridgesHandler.ResetStatics();
        ConnectionSettings.Current = settings;
        base.Dispose();
    }

    /// <summary>A dark video that never ends.</summary>
    private sealed class DarkSource : IVideoSource
    {
        public int Width => 160;
        public int Height => 90;
        public double Length => 600;
        public double FrameRate => 10;

        public bool ReadFrame(int index, byte[] rgba)
        {
            // Writes four bytes per pixel, so the buffer's length must be a multiple of 4; 160 ×
            // 90 pixels take 57600 bytes. The index is ignored, as each frame looks the same.
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (20, 40, 30, 255);
            return true;
        }

        public void Dispose() { }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Window.Host.RunFrame(Engine);
    }

    [WindowFact]
    public void A_playing_videos_time_read_out_is_seen_over_a_video_that_reaches_under_the_post_text_and_hides_none_of_its_letters()
    {
        ConnectionSettings.Current = new ConnectionSettings("", "", "http://images.test/");
        // The bridge is handed the current settings, so they must be replaced first.
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, _ => null));
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        // The player's own source: the shared one belongs to the video tests that run beside the window's.
        DesktopVideoOverlay.Ensure(Engine).player!.Source = (_, _) => new DarkSource();
        Uncover();
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Frames(3);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Frames(90);
        // Wide videos with two lines of text: the view reaches down under the post text panel.
        string text = string.Join(" ", Enumerable.Repeat("A long walk up the ridge path with clear skies and far too much tea.", 3));
        // The space id matches the gallery opened above. The text goes into the JSON unescaped, so
        // it must contain no quotes or backslashes.
        Engine.FindObjectOfType<SpacesOSReciever>()!._SetPostsList("{\"spaceID\":77,\"fetchDirection\":1,\"marker\":null,\"postsList\":["
            + string.Join(",", new[] { 1, 2 }.Select(id => "{\"id\":" + id + ",\"contents\":\"" + text + "\",\"attachments\":[{\"id\":5,\"type\":2,"
                + "\"width\":1280,\"height\":720,\"extension\":\"jpg\",\"video_extension\":\"mp4\"}]}")) + "]}");
        DesktopVideoOverlay? overlay = null;
        // A missing overlay or player gives null, which also counts as not yet above 0, so the
        // search goes on for up to 600 frames.
        for (int i = 0; i < 600 && overlay?.player?.FramesUploaded is not > 0; i++)
        {
            Window.Host.RunFrame(Engine);
            overlay = Engine.FindObjectOfType<DesktopVideoOverlay>();
        }
        Assert.True(overlay?.player?.FramesUploaded > 0, "no video played");
        Frames(30);

        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        Rect On(string name) => Engine.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var (video, panel, readout) = (On("VideoScreen"), On("PostText"), On("TimeText"));
        // A precondition for what follows: unless the video's lower edge is over 20 pixels below
        // the panel's top, the two barely overlap and the later checks would prove little.
        Assert.True(video.yMin < panel.yMax - 20, $"the video {video} reaches no lower than the post text panel {panel}");
        // The read-out's white figures, on the dark video clear of the panel and its letters.
        int brightest = 0;
        // Starts at the panel's top edge if that is higher than the read-out's bottom, so white
        // letters of the post cannot pass for the figures.
        for (int y = (int)Math.Max(readout.yMin, panel.yMax); y < (int)readout.yMax; y++)
            for (int x = (int)readout.xMin; x < (int)readout.xMax; x++)
            {
                var c = frame.GetPixel(x, y);
                // Scores a pixel by its darkest channel, so only near-white scores high: the
                // video's 20, 40, 30 gives 20, and a pure yellow gives 0.
                brightest = Math.Max(brightest, Math.Min(c.R, Math.Min(c.G, c.B)));
            }
        Assert.True(brightest > 200, $"the read-out's brightest pixel is {brightest} of 255");
        // And no letter of the post's text lies under the player's bar.
        var bar = Engine.FindByName("PlaybackBar")!.GetComponent<RectTransform>()!.ScreenRect;
        var description = GalleryHUDViewModel.Instance.description!;
        // With no characters the next check would find none covered and pass. One sentence has 68
        // characters, so more than 80 also means the text runs past the first.
        Assert.True(description.Characters.Count > 80, "the post's text is not shown");
        // Tests one screen point per character against the bar's rectangle; this is layout only,
        // and the captured pixels play no part.
        var covered = Enumerable.Range(0, description.Characters.Count).Where(i => bar.Contains(description.ScreenPointOf(i))).ToList();
        Assert.True(covered.Count == 0, $"{covered.Count} letters of the post text lie under the bar {bar}");
    }
}
