/*
 * Runs the gallery against a sample server started inside the test, so posts and pictures arrive
 * over its addresses and in its own time. Both tests start the server, put its addresses into
 * ConnectionSettings.Current, enter the spaces and open space 77, then step Host while wall-clock
 * time passes for the downloads. Run and SwipeUp drive the corridor, and Drawn tells which host
 * picture a post's view is really showing. The second test holds two pictures back on the server
 * and releases them in a chosen order, to catch a late picture landing on a reused view.
 */
using System.Diagnostics;
using System.Numerics;
using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Tests.gallery;

/// <summary>The gallery on a bare desktop: the desktop bridge answers, fed by the sample server.</summary>
public sealed class GalleryDesktopTests : AppTest
{
    public GalleryDesktopTests() : base(recordBridge: false) { }

    [Fact]
    public async Task The_head_panel_shows_the_spaces_logo_each_time_the_gallery_opens()
    {
        // The token must match the one given to ConnectionSettings below.
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        // Set after the start, from which the addresses are read, and before the bridge that is
        // built on these settings.
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, "test-token", server.ImagesUrl.AbsoluteUri);
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, _ => null));
        EnterWorld(Constants.SCENE_SPACES);
        // A stored 0 marks the gallery tutorial as seen; otherwise it would open over the gallery.
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);

        for (int trip = 1; trip <= 2; trip++)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            var pic = GalleryHUDViewModel.Instance.profilePic!;
            var watch = Stopwatch.StartNew();
            // A missing sprite or a texture up to 4 wide counts as not loaded yet, so the loop
            // goes on until a larger one comes or 20 seconds of real time are up.
            while (pic.Sprite?.Texture is not { Width: > 4 } && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                Host.Step();
                await Task.Delay(5);
            }
            Assert.True(pic.Sprite?.Texture is { Width: > 4 }, $"trip {trip}: the logo stays a white box");
            Assert.Equal(Color.white, pic.Color);
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step();
        }
        Assert.DoesNotContain(Host.LogSink.Messages(LogLevel.Error), m => m.Contains("Picture", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps frames against the wall clock, as downloads do not follow simulated time. The
    /// condition is checked once more after the deadline, so one met by the last step still counts;
    /// with a condition that is false throughout, this is a plain wait.
    /// </summary>
    private bool Run(double seconds, Func<bool> until)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (until()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return until();
    }

    /// <summary>
    /// Three frames carry the finger through y = 200, 350 and 500; the empty set then lifts it, and
    /// 0.6 seconds let the camera move.
    /// </summary>
    private void SwipeUp()
    {
        // Screen points count up from the bottom: the finger goes up the screen.
        Vector2 from = new(640, 200), to = new(640, 500);
        foreach (var (at, phase) in new[] { (from, FingerPhase.Began), (Vector2.Lerp(from, to, 0.5f), FingerPhase.Moved), (to, FingerPhase.Ended) })
        {
            Engine.Input.SetFingers([new Finger(0, at, Vector2.Zero, phase)]);
            Host.Step();
        }
        Engine.Input.SetFingers([]);
        Run(0.6, () => false);
    }

    /// <summary>The picture the view's media quad draws: the host picture behind the texture it wraps.</summary>
    private Texture? Drawn(GalleryPost2D view)
    {
        var media = view.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.SceneObject.Name == "Media");
        // A wrapper without a native pointer has nothing to draw yet and counts as no picture.
        if (media.Material?.MainTexture is not { NativePointer: not 0 } wrapped) return null;
        return RenderRegistry.Of(Engine).LiveTextures.FirstOrDefault(t => t is Texture2D && t.NativePointer == wrapped.NativePointer);
    }

    [Fact]
    public async Task A_post_view_moved_on_to_a_later_post_shows_that_posts_picture_when_the_earlier_posts_comes_late()
    {
        // Ten posts; the first one's picture is a larger square, and it and the last one's come only when let through.
        var first = new TaskCompletionSource();
        var last = new TaskCompletionSource();
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        // The 200 x 200 size is the mark by which the first post's picture is told from the 160 x
        // 120 of the others.
        server.Faults.OversizePictures = path => path == "posts/1/11.jpg";
        server.Faults.OversizePictureSide = 200;
        // A null gate lets a picture through at once, so eight of the ten come freely.
        server.Faults.PictureBodyGateOf = path => path switch { "posts/1/11.jpg" => first.Task, "posts/10/20.jpg" => last.Task, _ => null };
        await server.StartAsync();
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, "test-token", server.ImagesUrl.AbsoluteUri);
        // Post n carries attachment 10 + n, which gives the paths used above: post 1 has 11.jpg
        // and post 10 has 20.jpg.
        string page = "{\"spaceID\":77,\"fetchDirection\":1,\"marker\":null,\"postsList\":[" + string.Join(",", Enumerable.Range(1, 10).Select(id =>
            "{\"id\":" + id + ",\"contents\":\"Post " + id + "\",\"attachments\":[{\"id\":" + (10 + id)
            + ",\"type\":1,\"width\":1280,\"height\":720,\"extension\":\"jpg\"}]}")) + "]}";
        var galleries = EnterDesktopSpaces(name => name.EndsWith("posts_list", StringComparison.Ordinal) ? page : null);
        try
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            Assert.True(Run(20, () => galleries.ActiveGallery!.postViews.Count > 0), "no posts came");
            var views = galleries.ActiveGallery!.postViews;
            Assert.True(Run(20, () => views.Values.Count(v => Drawn(v) is not null) >= 7), "the pictures let through never came");
            // Down the corridor once the camera stands at its entrance: the first post's view goes back to the pool
            // and stands for the last post.
            Run(1.5, () => false);
            for (int i = 0; i < 8 && !views.ContainsKey(10); i++) SwipeUp();
            // Both halves matter: if post 1 still had its view, its late picture would rightly
            // appear there and prove nothing about reuse.
            Assert.True(views.ContainsKey(10) && !views.ContainsKey(1), $"the window never moved on to the last post: {string.Join(", ", views.Keys)}");

            // Released while post 10's own picture is still held, so a view that wrongly took the
            // late one would show it; the three seconds give that time to happen.
            first.SetResult();
            Run(3, () => false);
            last.SetResult();
            Assert.True(Run(20, () => Drawn(views[10]) is not null), "the last post's picture never came");
            Run(1, () => false);
            var shown = views.ToDictionary(v => v.Key, v => Drawn(v.Value) is { } t ? $"{t.Width} x {t.Height}" : "none");
            Assert.All(shown, v => Assert.True(v.Value == "160 x 120", $"post {v.Key} shows a picture of {v.Value}: "
                + string.Join(", ", shown.Select(s => $"{s.Key}: {s.Value}"))));
        }
        finally
        {
            // The helper is reached through static members and would outlive this test, so it is
            // shut down even when an assertion fails.
            if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        }
    }
}
