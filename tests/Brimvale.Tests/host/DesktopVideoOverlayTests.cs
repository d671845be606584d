/*
 * Plays videos through the desktop bridge from a source that needs no file, and checks the post's
 * loading state, the picture, the number of live textures and the place of the video on screen.
 * Each test sets the static VideoPlayer.SourceFactory before entering the spaces scene, opens a
 * gallery for space 77 and then hands the receiver a posts list as JSON, because playing starts
 * from a focused video post. Sources open away from the test's thread, so the tests step the host
 * until the workers are done instead of counting frames.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The desktop's stand-in for the host's video player over the gallery's focused video post.</summary>
public sealed class DesktopVideoOverlayTests : AppTest
{
    /// <summary>
    /// The JSON lists below carry this number as their spaceID, so the two have to change together.
    /// </summary>
    private const long Space = 77;

    /// <summary>
    /// ReadFrame reports success and leaves the buffer as it is, so frames count as read without
    /// any decoding.
    /// </summary>
    private sealed class StillSource : IVideoSource
    {
        public int Width => 16;
        public int Height => 9;
        public double Length => 60;
        public double FrameRate => 10;
        public bool ReadFrame(int index, byte[] rgba) => true;
        public void Dispose() { }
    }

    public override void Dispose()
    {
        // The factory is static and would otherwise outlive this test, along with the gate its
        // closure holds.
        VideoPlayer.ResetStatics();
        base.Dispose();
    }

    [Fact]
    public void While_the_video_opens_frames_go_on_and_the_post_shows_its_loading_state_then_the_video_covers_it()
    {
        using var gate = new ManualResetEventSlim();
        string? asked = null;
        // The open lasts as long as the gate is shut, which lets the test look at the state in
        // between. After 20 seconds the wait gives up and yields null, so a failed test does not
        // hold a worker for good. The address crosses threads, hence the volatile write here and
        // the volatile read below.
        VideoPlayer.SourceFactory = (url, _) =>
        {
            Volatile.Write(ref asked, url);
            return gate.Wait(TimeSpan.FromSeconds(20)) ? new StillSource() : null;
        };
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Host.Step(2);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Host.StepSeconds(1.1f);
        var receiver = Engine.FindObjectOfType<SpacesOSReciever>()!;
        receiver._SetPostsList("{\"spaceID\":77,\"fetchDirection\":1,\"marker\":null,\"postsList\":[" + string.Join(",", new[] { 1, 2 }.Select(id =>
            "{\"id\":" + id + ",\"contents\":\"post\",\"attachments\":[{\"id\":5,\"type\":2,\"width\":1280,\"height\":720,\"extension\":\"jpg\",\"video_extension\":\"mp4\"}]}")) + "]}");
        var galleries = Engine.FindObjectOfType<GalleriesManager>()!;
        Assert.True(StepUntilWorkersDone(() => galleries.ActiveGallery!.postViews.Count == 2));
        Host.StepSeconds(1f);

        // The gallery asks the host to play the focused video; the desktop bridge answers with its overlay.
        var call = Bridge.CallsOf("PlayVideo").Last();
        // The arguments are unboxed, so each cast must name the exact type that was recorded: a
        // post id boxed as an int would throw here.
        long postId = (long)call[0]!;
        var view = galleries.ActiveGallery!.postViews.Values.Single(v => v.myPostId == postId);
        // With the indicator put out by hand, a Loading that is true further down can come only
        // from the overlay.
        view.StopLoadingIndicator();
        var bridge = new WindowsBridge(new ConnectionSettings("", "", "http://images.test/"), _ => null);
        // The call recorded from the gallery is replayed on a desktop bridge made for this test,
        // with the same post and rectangle.
        bridge.PlayVideo(postId, (float)call[1]!, (float)call[2]!, (int)call[3]!, (int)call[4]!);
        var overlay = Engine.FindObjectOfType<DesktopVideoOverlay>()!;
        Host.Step(30);
        // Thirty frames have gone by with the gate still shut, so the open does not hold up the
        // main thread.
        Assert.Equal((true, true, false), (overlay.player!.IsOpening, view.Loading, overlay.picture!.Enabled));
        // The factory may not have been entered yet even after those frames, so the test waits for
        // the address before reading it.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref asked) is not null, TimeSpan.FromSeconds(20)));
        Assert.StartsWith("http://images.test/posts/" + postId + "/", asked, StringComparison.Ordinal);

        gate.Set();
        Assert.True(StepUntilWorkersDone(() => overlay.player.FramesUploaded > 0));
        Assert.Equal((false, true), (view.Loading, overlay.picture.Enabled));
        Assert.Same(overlay.player.Texture, overlay.picture.Texture);

        // Stopped while a second open is on its way: the post's spinner goes with it.
        gate.Reset();
        // The gate is shut again, so this open cannot finish before CloseVideo comes.
        bridge.PlayVideo(postId, 0, 0, 100, 100);
        Host.Step(3);
        Assert.True(view.Loading);
        bridge.CloseVideo();
        Host.Step();
        Assert.Equal((false, false), (view.Loading, overlay.player.IsOpening));
        // Lets a worker still waiting in the factory go, which would otherwise sit there for up to
        // 20 seconds.
        gate.Set();
    }

    /// <summary>The spaces world whose desktop bridge plays videos of a still source in its own player.</summary>
    private GalleriesManager EnterWithDesktopPlayer()
    {
        // Factory and bridge are in place before the world is entered, so the gallery's own
        // PlayVideo call reaches the overlay and need not be replayed as in the test above.
        VideoPlayer.SourceFactory = (_, _) => new StillSource();
        BridgesHandler.Install(new WindowsBridge(new ConnectionSettings("", "", "http://images.test/"), _ => null));
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Host.Step(2);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        return Engine.FindObjectOfType<GalleriesManager>()!;
    }

    /// <summary>The textures the players hold for their frames.</summary>
    private int VideoTextures() => RenderRegistry.Of(Engine).LiveTextures.Count(t => t.Owner is VideoPlayer);

    [Fact]
    public void A_video_post_left_gives_back_the_texture_of_its_frames_on_every_visit_of_the_gallery()
    {
        var galleries = EnterWithDesktopPlayer();
        // The frame count is carried from one trip to the next: trip 1 waits for more than 0, trip
        // 2 for more than trip 1 ended with, so frames of an earlier visit cannot satisfy the
        // wait.
        for (int trip = 1, frames = 0; trip <= 3; trip++)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
            Host.StepSeconds(1.1f);
            Engine.FindObjectOfType<SpacesOSReciever>()!._SetPostsList("{\"spaceID\":77,\"fetchDirection\":1,\"marker\":null,\"postsList\":["
                + string.Join(",", new[] { 1, 2 }.Select(id => "{\"id\":" + id + ",\"contents\":\"post\",\"attachments\":[{\"id\":5,\"type\":2,"
                    + "\"width\":1280,\"height\":720,\"extension\":\"jpg\",\"video_extension\":\"mp4\"}]}")) + "]}");
            // While there is no overlay or player the left side is null, and null compared with a
            // number is false, so the wait simply goes on.
            Assert.True(StepUntilWorkersDone(() => Engine.FindObjectOfType<DesktopVideoOverlay>()?.player?.FramesUploaded > frames), $"trip {trip}: no video played");
            Assert.Equal(1, VideoTextures());
            // On to the second video and back: one texture still.
            galleries.ActiveGallery!.GoToNextPost();
            Host.StepSeconds(1f);
            Assert.True(StepUntilWorkersDone(() => Engine.FindObjectOfType<DesktopVideoOverlay>()!.PlayingPostId == 2));
            // The wait above is for the post id and not for a frame, so no texture at all is
            // accepted here too; two would mean that the first video kept its own.
            Assert.True(VideoTextures() <= 1, $"trip {trip}: {VideoTextures()} video textures");

            frames = Engine.FindObjectOfType<DesktopVideoOverlay>()!.player!.FramesUploaded;
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step(2);
            Assert.True(VideoTextures() == 0, $"trip {trip}: the video left behind {VideoTextures()} textures");
        }
    }

    [Fact]
    public void A_playing_video_stays_over_its_post_as_the_window_changes_its_size()
    {
        var galleries = EnterWithDesktopPlayer();
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Host.StepSeconds(1.1f);
        Engine.FindObjectOfType<SpacesOSReciever>()!._SetPostsList("{\"spaceID\":77,\"fetchDirection\":1,\"marker\":null,\"postsList\":["
            + "{\"id\":1,\"contents\":\"post\",\"attachments\":[{\"id\":5,\"type\":2,\"width\":720,\"height\":1280,\"extension\":\"jpg\",\"video_extension\":\"mp4\"}]}]}");
        Assert.True(StepUntilWorkersDone(() => Engine.FindObjectOfType<DesktopVideoOverlay>()?.player?.FramesUploaded > 0), "no video played");
        var overlay = Engine.FindObjectOfType<DesktopVideoOverlay>()!;
        var view = galleries.ActiveGallery!.postViews[1];
        foreach (var (width, height) in new[] { (800, 600), (1000, 700), (560, 700) })
        {
            Engine.Input.ScreenSize = new Vector2(width, height);
            Host.Step(2);
            // The post's rectangle from the top-left corner, as the player is given it; the video's from the bottom-left.
            var post = view.GetScreenRect();
            var video = overlay.screen!.ScreenRect;
            // Flips the vertical axis: in a window 600 high, a post at y 100 with a height of 200
            // has its bottom edge 600 - 100 - 200 = 300 above the window's lower edge.
            var expected = new Rect(post.x, height - post.y - post.height, post.width, post.height);
            Assert.True(MathF.Abs(video.xMin - expected.xMin) < 2 && MathF.Abs(video.yMin - expected.yMin) < 2
                && MathF.Abs(video.width - expected.width) < 2 && MathF.Abs(video.height - expected.height) < 2,
                $"{width} x {height}: the video plays at {video}, its post stands at {expected}");
        }
    }
}
