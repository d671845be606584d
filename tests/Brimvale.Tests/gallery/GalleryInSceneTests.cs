/*
 * Exercises the whole gallery in the spaces scene: fingers, wheel and buttons go in through the
 * engine, host answers go in through Receiver as JSON, and results are read from the display, the
 * camera and the recorded bridge calls. OpenWithPosts is the usual start: it enters the scene,
 * opens space 77 and hands over its details and posts 1 to 4. Input counts only once frames are
 * stepped, so Fingers, Swipe and Tap step the host themselves. Lists from the host are read on a
 * worker, which is why tests wait with StepUntilWorkersDone before looking at them.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The gallery as the spaces scene's builder makes it, driven by fingers, buttons and host calls.</summary>
public sealed class GalleryInSceneTests : AppTest
{
    private const long Space = 77;

    /// <summary>
    /// These objects are looked up on every use rather than kept, because some tests load the scene
    /// again and get new ones.
    /// </summary>
    private SpacesOSReciever Receiver => Engine.FindObjectOfType<SpacesOSReciever>()!;
    private GalleriesManager Galleries => Engine.FindObjectOfType<GalleriesManager>()!;
    private GalleryHUDViewModel Hud => GalleryHUDViewModel.Instance;
    private Camera Cam => Camera.main!;

    /// <summary>
    /// The fixed numbers come back on the display: 1500 followers read as 1.5K and a social scale
    /// of 12 as 12/999. The owner is user 0 unless given, which matters when a test blocks a user.
    /// </summary>
    private static string SpaceInfo(long id, string name, int posts, long userId = 0) =>
        "{\"user_id\":" + userId + ",\"followings_Count\":3,\"space_model\":{\"space_id\":" + id + ",\"space_name\":\"" + name +
        "\",\"number_of_posts\":" + posts + ",\"social_scale\":12,\"followers_Info\":{\"is_followed\":false,\"followers_count\":1500}}}";

    private static string Posts(long space, params long[] ids) => Posts(space, id => "post " + id, ids);

    /// <summary>
    /// Four likes, none of them the user's, so the user's level starts at 0 while the counter
    /// starts at 4.
    /// </summary>
    private const string FourLikes = "{\"Like\":{\"reaction_count\":4,\"me\":0}}";

    private static string Posts(long space, Func<long, string> text, params long[] ids) => Posts(space, text, _ => FourLikes, ids);

    /// <summary>A page of image posts; a post whose reactions are null comes without any, as the sample server's do.</summary>
    private static string Posts(long space, Func<long, string> text, Func<long, string?> reactions, params long[] ids) =>
        Posts(space, text, reactions, (1280, 720), ids);

    /// <summary>
    /// The text goes into the JSON as it is, so it must hold no quotes or backslashes. When
    /// reactions gives null the whole key is left out instead of being written as null. The width
    /// and height given here are what the framing tests vary.
    /// </summary>
    private static string Posts(long space, Func<long, string> text, Func<long, string?> reactions, (int Width, int Height) picture, params long[] ids) =>
        "{\"spaceID\":" + space + ",\"fetchDirection\":1,\"marker\":null,\"postsList\":[" +
        string.Join(",", ids.Select(id => "{\"id\":" + id + ",\"contents\":\"" + text(id) + "\"," +
            (reactions(id) is { } r ? "\"reactions\":" + r + "," : "") +
            "\"attachments\":[{\"id\":1,\"type\":1,\"width\":" + picture.Width + ",\"height\":" + picture.Height + ",\"extension\":\"jpg\"}]}")) + "]}";

    /// <summary>Opens the gallery on the space as a tap would, with its details and four posts from the host.</summary>
    private void OpenWithPosts(int width = 800, int height = 600, Func<long, string>? text = null, bool tutorialSeen = true, Func<long, string?>? reactions = null,
        (int Width, int Height)? picture = null)
    {
        EnterWorld(Constants.SCENE_SPACES);
        // A stored 0 marks the tutorial as seen; without it the tutorial would hold back the
        // swipes most callers make.
        if (tutorialSeen) Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        // Set before the opening, so that the first post is framed for this window.
        Engine.Input.ScreenSize = new Vector2(width, height);
        // The spaces world's gesture tutorial is up when the gallery opens over it.
        Host.Step(2);
        // No server here: its overlay would take the fingers.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Receiver._SetSpaceInfo(SpaceInfo(Space, "Main", 5, userId: 9));
        // The gallery asks for its posts within this time; the page is handed over after that, as
        // a host would answer.
        Host.StepSeconds(1.1f);
        ShowPosts(text ?? (id => "post " + id), reactions ?? (_ => FourLikes), picture ?? (1280, 720));
    }

    /// <summary>
    /// Also used alone after a second opening, when the gallery needs its posts again. It waits for
    /// the four views, since the page is read on a worker, and then a second for the camera and the
    /// display to settle.
    /// </summary>
    private void ShowPosts(Func<long, string> text, Func<long, string?> reactions, (int Width, int Height)? picture = null)
    {
        Receiver._SetPostsList(Posts(Space, text, reactions, picture ?? (1280, 720), 1, 2, 3, 4));
        Assert.True(StepUntilWorkersDone(() => Galleries.ActiveGallery!.postViews.Count == 4));
        Host.StepSeconds(1f);
    }

    /// <summary>
    /// Replaces the whole set of fingers and runs one frame, so that every phase is seen once.
    /// Called with no finger, it clears the screen.
    /// </summary>
    private void Fingers(params Finger[] fingers)
    {
        Engine.Input.SetFingers(fingers);
        Host.Step();
    }

    /// <summary>
    /// Four frames: down, halfway, up, and one with no finger. From (400, 200) to (400, 420) the
    /// middle frame is at (400, 310). The second afterwards lets the move to the next post finish.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 to)
    {
        Fingers(new Finger(0, from, Vector2.Zero, FingerPhase.Began));
        Fingers(new Finger(0, Vector2.Lerp(from, to, 0.5f), Vector2.Zero, FingerPhase.Moved));
        Fingers(new Finger(0, to, Vector2.Zero, FingerPhase.Ended));
        Fingers();
        Host.StepSeconds(1f);
    }

    /// <summary>
    /// The id of the post last viewed in the main space, taken from a static table keyed by space.
    /// </summary>
    private long Remembered => GalleryManager.LastViewedPosts![Space];

    /// <summary>
    /// A swipe up must leave the camera exactly at the viewing place of post 2, and a swipe down
    /// must lead back to post 1, in windows of two shapes.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void A_swipe_up_goes_to_the_next_post_framed_in_the_middle_and_down_comes_back(int width, int height)
    {
        OpenWithPosts(width, height);
        float z = Cam.Transform.Position.Z;
        var gallery = Galleries.ActiveGallery!;

        Swipe(new(400, 200), new(400, 420));
        Assert.Equal(2L, Remembered);
        var post = gallery.postViews[2];
        // The place is worked out anew from the post: level with it sideways, lower by the
        // gallery's vertical shift, and back by the distance that its width and height call for.
        var framed = new Vector3(post.WorldPosition.X, post.WorldPosition.Y - gallery.verticalShift, post.WorldPosition.Z - gallery.GetCameraPostDistance(post.Width, post.Height));
        Assert.True(Vector3.Distance(framed, Cam.Transform.Position) < 0.01f, $"camera at {Cam.Transform.Position}, post framed from {framed}");
        // Later posts lie deeper, so going on means a greater Z.
        Assert.True(Cam.Transform.Position.Z > z);

        Swipe(new(400, 420), new(400, 200));
        Assert.Equal(1L, Remembered);
    }

    /// <summary>
    /// The spaces world has a gesture tutorial of its own, so this one is picked by name. Inactive
    /// ones are searched too, so null means that it is gone and not merely hidden.
    /// </summary>
    private GestureTutorialV2? GalleryTutorial =>
        Engine.FindObjectsOfType<GestureTutorialV2>(true).SingleOrDefault(t => t.tutorialName == GalleryWorld.TutorialKey);

    /// <summary>
    /// Null when no page shows; two pages showing at once would throw and fail the test.
    /// </summary>
    private string? ShownTutorialPage => GalleryTutorial?.pages.SingleOrDefault(p => p.ui!.SceneObject.ActiveInHierarchy)?.ui!.SceneObject.Name;

    /// <summary>
    /// Follows the tutorial through being closed half-way, being finished, and a reload of the
    /// scene. While it is up the gesture mask holds Swipe alone and the galleries are disabled.
    /// </summary>
    [Fact]
    public void The_first_opening_shows_the_gallery_tutorial_which_holds_the_swipes_until_it_closes_and_never_shows_again()
    {
        OpenWithPosts(tutorialSeen: false);
        var touch = TouchAdapter.Instance;
        Assert.Equal(("Page 1", TouchGesture.Swipe, false, true), (ShownTutorialPage, touch.GestureMask, Galleries.Enabled, Galleries.IsTutorialOn()));
        // No post while it shows: a swipe up does not move.
        var at = Cam.Transform.Position;
        // The tutorial is turned by sideways swipes, so this one must move neither the camera nor
        // the page.
        Swipe(new(400, 200), new(400, 420));
        Assert.Equal((at, "Page 1"), (Cam.Transform.Position, ShownTutorialPage));

        // Closed with the gallery, it shows again at the next opening and still turns its pages.
        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.StepSeconds(0.5f);
        // Leaving early must not leave the tutorial's narrow mask behind in the world.
        Assert.Equal(TouchAdapter.DefaultMask, touch.GestureMask);
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Host.StepSeconds(0.5f);
        Assert.Equal(("Page 1", TouchGesture.Swipe, false), (ShownTutorialPage, touch.GestureMask, Galleries.Enabled));
        // Two swipes bring pages 2 and 3; the one after the loop, on the last page, closes the
        // tutorial.
        for (int page = 2; page <= 3; page++)
        {
            Swipe(new(600, 300), new(300, 300));
            Assert.Equal("Page " + page, ShownTutorialPage);
        }
        Swipe(new(600, 300), new(300, 300));
        Assert.Null(GalleryTutorial);
        // With the tutorial gone the gallery's own mask takes over and the galleries are enabled.
        Assert.Equal(((TouchGesture)GalleryWorldSwitcher.galleryGestureMask, true, false), (touch.GestureMask, Galleries.Enabled, Galleries.IsTutorialOn()));
        // The posts come after the tutorial, and the swipe that did nothing before now reaches
        // post 2.
        Receiver._SetPostsList(Posts(Space, 1, 2, 3, 4));
        Assert.True(StepUntilWorkersDone(() => Galleries.ActiveGallery!.postViews.Count == 4));
        Host.StepSeconds(1f);
        Swipe(new(400, 200), new(400, 420));
        Assert.Equal(2L, Remembered);

        GalleryWorldSwitcher.Instance.CloseGallery();
        // A fresh scene could build the tutorial again, so its absence here shows that finishing
        // it was remembered.
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Host.StepSeconds(0.5f);
        Assert.Null(GalleryTutorial);
        Assert.Equal((TouchGesture)GalleryWorldSwitcher.galleryGestureMask, TouchAdapter.Instance.GestureMask);
    }

    /// <summary>
    /// The name set before entering must be visible in the world and hidden in the gallery, over
    /// two trips.
    /// </summary>
    [Fact]
    public void The_entered_interests_name_at_the_top_left_shows_in_the_world_only_never_through_the_gallerys_display()
    {
        AppManager.Instance.DataContainer.LastInterestName = "Art";
        EnterWorld(Constants.SCENE_SPACES);
        // Gives one flag for each text reading "Art", hidden ones included. Comparing with a list
        // of one flag therefore also fails if a second text, such as one in the gallery's display,
        // carries the name.
        var shown = () => Engine.FindObjectsOfType<CurrentInterestTextRenderer>(true).Where(r => r.GetComponent<Text>()!.text == "Art").Select(r => r.SceneObject.ActiveInHierarchy).ToArray();
        for (int trip = 0; trip < 2; trip++)
        {
            Assert.Equal([true], shown());
            GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
            Host.Step();
            Assert.Equal([false], shown());
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step();
        }
        Assert.Equal([true], shown());
    }

    /// <summary>
    /// Compares the touch and camera settings, the two displays and the world's controls before,
    /// during and after a visit.
    /// </summary>
    [Fact]
    public void The_entry_narrows_the_gestures_and_tunes_the_rig_and_the_exit_gives_both_back()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var touch = TouchAdapter.Instance;
        var settings = MoveAndZoom.Instance.Settings;
        // Taken before the opening, because settings is a shared object that the gallery changes
        // in place.
        var before = (touch.GestureMask, touch.IgnoreStartOverGUI, settings.PanSensitivity, settings.ZoomToFactor, settings.ZoomScaleFactor);
        // The objects are found while they are shown and then kept, so the same ones can be
        // checked when hidden and when shown again.
        var worldControls = GalleryWorld.WorldControls.Concat(GalleryWorld.WorldLabels).Select(n => Engine.FindByName(n)!).ToList();
        Assert.All(worldControls, c => Assert.True(c.ActiveInHierarchy, c.Name));

        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Assert.All(worldControls, c => Assert.False(c.ActiveInHierarchy, c.Name));
        Assert.Equal(((TouchGesture)78, false, 0.3f, 0.2f, 0.8f),
            (touch.GestureMask, touch.IgnoreStartOverGUI, settings.PanSensitivity, settings.ZoomToFactor, settings.ZoomScaleFactor));
        Assert.True(GalleryHUDViewModel.Instance.SceneObject.ActiveSelf);
        Assert.False(GalleryWorldSwitcher.Instance.normalHUD!.ActiveSelf);

        // Pan and pinch speed up from the corridor's entrance to 50 units in.
        foreach (var (depth, expected) in new[] { (0f, 0.05f), (25f, 0.275f), (80f, 0.5f) })
        {
            Cam.Transform.Position = Cam.Transform.Position with { Z = depth };
            Host.Step();
            Assert.Equal(expected, settings.PanSensitivity, 3);
            Assert.Equal(expected, settings.ScaleMoveSensitivity, 3);
        }

        GalleryWorldSwitcher.Instance.CloseGallery();
        Assert.Equal(before, (touch.GestureMask, touch.IgnoreStartOverGUI, settings.PanSensitivity, settings.ZoomToFactor, settings.ZoomScaleFactor));
        Assert.True(GalleryWorldSwitcher.Instance.normalHUD!.ActiveSelf);
        Assert.False(GalleryHUDViewModel.Instance.SceneObject.ActiveSelf);
        Assert.All(worldControls, c => Assert.True(c.ActiveInHierarchy, c.Name));
    }

    /// <summary>
    /// Checks how the host's numbers are written on the display, then how presses change the
    /// counter, the user's level and the calls sent.
    /// </summary>
    [Fact]
    public void The_display_shows_the_space_and_its_like_button_counts_the_users_likes_up_to_five()
    {
        OpenWithPosts();
        // The count of 5 comes from the space's details, not from the four posts that were handed
        // over.
        Assert.Equal(("Main", "<b>1.5K</b>", "<b>12/999</b>", "<b>5</b>"), (Hud.spaceName!.text, Hud.followers!.text, Hud.socialScale!.text, Hud.postsCount!.text));
        Assert.Equal(("post 1", "4"), (Hud.description!.text, Hud.Likes!.MyText!.text));

        var like = Engine.FindByName("LikesButton")!.GetComponent<Button>()!;
        // Six presses give five calls, as the level stops at 5; the counter ends at 4 + 5 = 9.
        for (int i = 0; i < 6; i++) like.Press();
        Assert.Equal([1, 2, 3, 4, 5], Bridge.CallsOf("LikePost").Select(a => (int)a[1]!));
        Assert.All(Bridge.CallsOf("LikePost"), a => Assert.Equal(1L, (long)a[0]!));
        Assert.Equal(("9", 5), (Hud.Likes.MyText.text, Hud.Likes.currentLevel));

        // The first dislike takes the likes back; the next one counts.
        var dislike = Engine.FindByName("DislikesButton")!.GetComponent<Button>()!;
        // The first press sends level 0 and brings the like counter from 9 back to 4; the second
        // sends level 1.
        dislike.Press();
        dislike.Press();
        Assert.Equal(("4", 0, 1), (Hud.Likes.MyText.text, Hud.Likes.currentLevel, Hud.Dislikes!.currentLevel));
        Assert.Equal([0, 1], Bridge.CallsOf("DisLikePost").Select(a => (int)a[1]!));
    }

    /// <summary>
    /// Presses each button twice for every swipe, once with the camera still moving and once at
    /// rest; both must name the post that the display shows.
    /// </summary>
    [Theory]
    [InlineData("LikesButton", "LikePost")]
    [InlineData("DislikesButton", "DisLikePost")]
    [InlineData("CommentButton", "CommentOnPost")]
    [InlineData("ShareButton", "SharePost")]
    public void A_button_pressed_while_a_swipe_brings_a_post_to_the_front_acts_on_that_post_both_ways(string button, string call)
    {
        OpenWithPosts(1280, 720);
        var press = Engine.FindByName(button)!.GetComponent<Button>()!;
        // The first pass swipes up to post 2, the second swipes down again to post 1.
        foreach (var (from, to, post) in new[] { (200f, 420f, 2L), (420f, 200f, 1L) })
        {
            // The swipe is written out because Swipe would wait a full second, and by then the
            // camera would have arrived.
            Fingers(new Finger(0, new(400, from), Vector2.Zero, FingerPhase.Began));
            Fingers(new Finger(0, new(400, (from + to) / 2), Vector2.Zero, FingerPhase.Moved));
            Fingers(new Finger(0, new(400, to), Vector2.Zero, FingerPhase.Ended));
            Fingers();
            // The display already shows the post coming to the front; the camera is still on its way.
            Host.StepSeconds(0.1f);
            Assert.Equal("post " + post, Hud.description!.text);
            press.Press();
            Assert.Equal(post, (long)Bridge.CallsOf(call).Last()[0]!);
            Host.StepSeconds(1f);
            press.Press();
            Assert.Equal(post, (long)Bridge.CallsOf(call).Last()[0]!);
        }
    }

    /// <summary>
    /// Finger down and up at the same point in two frames, then a frame without it.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Began));
        Fingers(new Finger(0, at, Vector2.Zero, FingerPhase.Ended));
        Fingers();
    }

    /// <summary>
    /// A screen point where the view of the post is the first thing a tap meets. Posts stand at random sideways
    /// offsets, so one may hide behind the nearer one: the user then drags the corridor slowly aside, one way and
    /// then the other, until it shows.
    /// </summary>
    private Vector2 PointOn(long post)
    {
        // A point counts when the event system's hit is this very object, so a button or a nearer
        // post in front rules it out.
        var target = Galleries.ActiveGallery!.postViews[post].SceneObject;
        // Eight drags of 150 pixels go right, then sixteen go left, which passes the starting
        // place and reaches as far to the other side.
        for (int drag = 0; drag < 24; drag++)
        {
            // Tries a grid of points 20 pixels apart, from the bottom up, and takes the first that
            // fits.
            for (int y = 20; y < Cam.PixelHeight; y += 20)
                for (int x = 20; x < Cam.PixelWidth; x += 20)
                    if (EventSystem.Current!.HitAt(new(x, y)) == target) return new(x, y);
            var from = new Vector2(Cam.PixelWidth * 0.5f, Cam.PixelHeight * 0.3f);
            var step = new Vector2(drag < 8 ? 15 : -15, 0);
            Fingers(new Finger(0, from, Vector2.Zero, FingerPhase.Began));
            // Ten moves of 15 pixels, 0.08 seconds apart, keep this a slow drag rather than a
            // sideways swipe, which would be a request for another space.
            for (int i = 1; i <= 10; i++)
            {
                Host.StepSeconds(0.08f);
                Fingers(new Finger(0, from + step * i, Vector2.Zero, FingerPhase.Moved));
            }
            Fingers(new Finger(0, from + step * 10, Vector2.Zero, FingerPhase.Ended));
            Fingers();
            Host.StepSeconds(1f);
        }
        throw new Xunit.Sdk.XunitException("post " + post + " is nowhere to be tapped");
    }

    /// <summary>
    /// Likes given to post 1 must not show up on post 2, nor on post 1 itself once the gallery is
    /// opened again with fresh data.
    /// </summary>
    [Fact]
    public void A_tap_on_a_neighbouring_post_shows_its_own_counters_and_so_does_the_next_opening()
    {
        // The sample server's posts carry no reactions at all.
        OpenWithPosts(1280, 720, reactions: _ => null);
        var like = Engine.FindByName("LikesButton")!.GetComponent<Button>()!;
        string Counters() => Hud.Likes!.MyText!.text + "/" + Hud.Dislikes!.MyText!.text + " level " + Hud.Likes.currentLevel;
        // Without reactions the counter starts at 0, so two presses give a count of 2 and level 2.
        like.Press();
        like.Press();
        Assert.Equal("2/0 level 2", Counters());

        Tap(PointOn(2));
        Host.StepSeconds(1f);
        Assert.Equal(("post 2", "0/0 level 0"), (Hud.description!.text, Counters()));
        like.Press();
        // The level sent for post 2 starts from 1; a 3 here would mean that post 1's level had
        // been carried over.
        Assert.Equal((2L, 1), ((long)Bridge.CallsOf("LikePost").Last()[0]!, (int)Bridge.CallsOf("LikePost").Last()[1]!));
        Assert.Equal("1/0 level 1", Counters());

        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.StepSeconds(0.5f);
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Host.StepSeconds(1.1f);
        // The host's page again has no reactions, so post 1 goes back to 0 in spite of the two
        // likes before.
        ShowPosts(id => "post " + id, _ => null);
        Assert.Equal(("post 1", "0/0 level 0"), (Hud.description!.text, Counters()));
    }

    /// <summary>
    /// Square, nearly square, wide and very tall pictures must all fit in a 1280 x 720 window, both
    /// for the first post and for the one reached by a swipe.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(950, 1000)]
    [InlineData(1280, 960)]
    [InlineData(2000, 1000)]
    [InlineData(300, 3000)]
    public void A_focused_picture_of_any_shape_is_seen_whole_in_a_wide_window_as_is_the_next(int width, int height)
    {
        OpenWithPosts(1280, 720, picture: (width, height));
        var gallery = Galleries.ActiveGallery!;
        foreach (long post in new long[] { 1, 2 })
        {
            if (post == 2) Swipe(new(640, 200), new(640, 500));
            Assert.Equal(post, gallery.CurrentPostInfo!.Id);
            var seen = gallery.CurrentView!.GetScreenRect();
            // One pixel of slack on every side allows for rounding.
            Assert.True(seen.xMin >= -1 && seen.yMin >= -1 && seen.xMax <= 1281 && seen.yMax <= 721, $"post {post} is drawn at {seen} on a 1280 x 720 screen");
        }
    }

    /// <summary>
    /// Changes the window's size while a post is in focus and expects the camera to frame it again
    /// without any gesture.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void The_focused_post_is_framed_anew_whole_when_the_window_changes_its_size_and_so_is_the_next(int width, int height)
    {
        OpenWithPosts(1280, 720, picture: (width, height));
        var gallery = Galleries.ActiveGallery!;
        // The first size comes back at the end, so the way from wide to narrow is tried as well as
        // the way from narrow to wide.
        foreach (var (w, h) in new[] { (560, 700), (1000, 560), (560, 700) })
        {
            Engine.Input.ScreenSize = new Vector2(w, h);
            Host.Step(2);
            var seen = gallery.CurrentView!.GetScreenRect();
            string at = $"post {gallery.CurrentPostInfo!.Id} is drawn at {seen} on a {w} x {h} screen";
            // For 560 x 700 the allowed range is -1 to 561 across and -1 to 701 up.
            Assert.True(seen.xMin >= -1 && seen.yMin >= -1 && seen.xMax <= w + 1 && seen.yMax <= h + 1, at);
            // Framed, not merely shrunk: it spans most of the screen one way or the other.
            Assert.True(seen.width > 0.6f * w || seen.height > 0.45f * h, at);
        }
        // Without this lower bound a tiny picture would pass. At 560 x 700 it must be wider than
        // 336 or higher than 315 pixels.
        Swipe(new(280, 200), new(280, 500));
        Assert.Equal(2L, gallery.CurrentPostInfo!.Id);
        var next = gallery.CurrentView!.GetScreenRect();
        Assert.True(next.xMin >= -1 && next.xMax <= 561 && next.yMax <= 701, $"the next post is drawn at {next}");
    }

    /// <summary>Wheel notches (in: positive) until the camera stands at another post than the one given.</summary>
    private long WheelUntilPastPost(long post, float notch)
    {
        var gallery = Galleries.ActiveGallery!;
        // Between two posts there may be no current one; that counts as still being at the given
        // post, so the wheel turns on. After 40 notches it gives up.
        for (int i = 0; i < 40 && (gallery.CurrentPostInfo?.Id ?? post) == post; i++)
        {
            // The notch is set for one frame and then taken away, so that later frames do not see
            // it again.
            Engine.Input.WheelDelta = notch;
            Host.Step();
            Engine.Input.WheelDelta = 0f;
            Host.Step(2);
        }
        Host.StepSeconds(1f);
        // Gives back the starting post when no other was reached, which the caller's NotEqual then
        // reports.
        return gallery.CurrentPostInfo?.Id ?? post;
    }

    /// <summary>
    /// Wheels forward from post 1 and then back again, checking each time that the display and the
    /// comment call follow the camera.
    /// </summary>
    [Fact]
    public void After_the_wheel_takes_the_camera_to_another_post_the_display_shows_that_post_and_its_text_comments_on_it()
    {
        OpenWithPosts(1280, 720);
        var text = Hud.description!;
        long shown = 1;
        foreach (float notch in new[] { 1f, -1f })
        {
            long post = WheelUntilPastPost(shown, notch);
            Assert.NotEqual(shown, post);
            Assert.Equal(("post " + post, true), (text.text, Hud.ReactionPanelShown));
            // Taps the second letter of "post n", which is plain text and so leads to a comment
            // rather than a search.
            Tap(text.ScreenPointOf(1));
            Assert.Equal(post, (long)Bridge.CallsOf("CommentOnPost").Last()[0]!);
            shown = post;
        }
    }

    /// <summary>
    /// Uses twenty posts, more than have views at one time, so that views must be supplied along
    /// the way for the camera to reach the end.
    /// </summary>
    [Fact]
    public void A_corridor_longer_than_the_views_it_holds_is_wheeled_down_to_its_last_post()
    {
        // The steps of OpenWithPosts are repeated here because that method hands over four posts.
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        Host.Step(2);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Receiver._SetSpaceInfo(SpaceInfo(Space, "Main", 5, userId: 9));
        Host.StepSeconds(1.1f);
        var gallery = Galleries.ActiveGallery!;
        Receiver._SetPostsList(Posts(Space, Enumerable.Range(1, 20).Select(i => (long)i).ToArray()));
        // All twenty posts must be known, but it is enough that more than four have views.
        Assert.True(StepUntilWorkersDone(() => gallery.postsData.Count == 20 && gallery.postViews.Count > 4));
        Host.StepSeconds(1f);
        // The far end of the corridor has no view yet.
        Assert.DoesNotContain(20L, gallery.postViews.Keys);
        Engine.Input.PointerPosition = new(640, 360);
        // Up to 80 notches, each with 0.3 seconds to take effect; the loop ends early once post 20
        // is the current one.
        for (int notch = 0; notch < 80 && gallery.CurrentPostInfo?.Id != 20; notch++)
        {
            Engine.Input.WheelDelta = 1f;
            Host.Step();
            Engine.Input.WheelDelta = 0f;
            Host.StepSeconds(0.3f);
        }
        Host.StepSeconds(1f);
        Assert.Equal(20L, gallery.CurrentPostInfo?.Id);
        var seen = gallery.CurrentView!.GetScreenRect();
        Assert.True(seen.xMin >= -1 && seen.yMin >= -1 && seen.xMax <= 1281 && seen.yMax <= 721, $"post 20 is drawn at {seen}");
    }

    /// <summary>
    /// The wheel is turned well past the end of a corridor of four posts. The camera must rest at
    /// post 4 with the whole picture in sight, and a swipe back must lead to post 3, also after
    /// closing and opening again.
    /// </summary>
    [Fact]
    public void Wheeling_on_down_the_corridor_stops_at_its_last_post_and_a_swipe_back_shows_the_one_before_on_both_openings()
    {
        OpenWithPosts(1280, 720);
        for (int trip = 1; trip <= 2; trip++)
        {
            if (trip == 2)
            {
                // The second trip starts from a closed gallery and needs its posts handed over
                // again.
                GalleryWorldSwitcher.Instance.CloseGallery();
                Host.StepSeconds(0.5f);
                GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
                Host.StepSeconds(1.1f);
                ShowPosts(id => "post " + id, _ => FourLikes);
            }
            var gallery = Galleries.ActiveGallery!;
            // Bursts of the wheel over the middle, far more than the corridor is long, each left to come to rest.
            Engine.Input.PointerPosition = new(640, 360);
            for (int notch = 0; notch < 30; notch++)
            {
                Engine.Input.WheelDelta = 1f;
                Host.Step();
                Engine.Input.WheelDelta = 0f;
                Host.StepSeconds(0.3f);
            }
            Host.StepSeconds(1f);
            foreach (long post in new long[] { 4, 3 })
            {
                // Post 4 is checked where the wheel left the camera; a downward swipe then goes
                // one post back.
                if (post == 3) Swipe(new(640, 420), new(640, 200));
                Assert.Equal(post, gallery.CurrentPostInfo?.Id);
                Assert.Equal(("post " + post, true), (Hud.description!.text, Hud.ReactionPanelShown));
                var seen = gallery.CurrentView!.GetScreenRect();
                Assert.True(seen.xMin >= -1 && seen.yMin >= -1 && seen.xMax <= 1281 && seen.yMax <= 721, $"trip {trip}: post {post} is drawn at {seen}");
            }
        }
    }

    /// <summary>
    /// The same text serves two purposes, and the letter under the finger decides which call goes
    /// to the host.
    /// </summary>
    [Fact]
    public void A_tap_on_a_hashtag_of_the_post_text_searches_it_and_a_tap_beside_it_comments()
    {
        OpenWithPosts(1280, 720, id => "see #place" + id + " and #more now");
        var text = Hud.description!;
        Assert.Equal("see <c=#ffff>#place1</c> and <c=#ffff>#more</c> now", text.text);
        // The markup is not among the drawn characters, so positions must be counted in the
        // visible letters and not in text.text.
        var shown = string.Concat(text.Characters.Select(c => c.Char));
        // The offsets put the tap inside the word: 3 letters on in "#place1" and 1 letter on in
        // "#more".
        foreach (var (at, tag) in new[] { (shown.IndexOf("#place1") + 3, "#place1"), (shown.IndexOf("#more") + 1, "#more") })
        {
            Tap(text.ScreenPointOf(at));
            Assert.Equal(tag, (string?)Bridge.CallsOf("Search").Last()[0]);
        }
        // Neither hashtag tap may also count as a tap on the text.
        Assert.Empty(Bridge.CallsOf("CommentOnPost"));
        Tap(text.ScreenPointOf(1));
        // Still the two searches from before, so the tap on the letter beside the hashtags led to
        // the comment alone.
        Assert.Equal(2, Bridge.CallsOf("Search").Count());
        Assert.Equal(1L, (long)Assert.Single(Bridge.CallsOf("CommentOnPost"))[0]!);
    }

    /// <summary>
    /// Compares the screen rectangles of the panel's shown buttons with those of its shown texts
    /// and the badge, and names every pair that overlaps.
    /// </summary>
    [Fact]
    public void No_button_of_the_space_panel_hides_one_of_its_texts_or_the_verified_badge()
    {
        OpenWithPosts(1280, 720);
        // Puts is_verified in front of user_id, which stands once in the JSON, so that the badge
        // is shown and can be checked.
        Receiver._SetSpaceInfo(SpaceInfo(Space, "Main", 5, userId: 9).Replace("{\"user_id\"", "{\"is_verified\":true,\"user_id\""));
        Host.Step();
        var panel = Engine.FindByName("SpaceInfoPanel")!;
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // A button's own caption lies on the button by design, so texts with a button among
        // themselves and their parents are left out.
        bool OnButton(Transform? t)
        {
            for (; t is not null; t = t.Parent)
                if (buttons.Any(b => b.Transform == t)) return true;
            return false;
        }
        var shown = panel.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy && t.text.Length > 0 && !OnButton(t.Transform))
            .Select(t => (t.SceneObject.Name, t.RectTransform.ScreenRect)).ToList();
        // A hidden badge could not show a real overlap, so it has to be visible first.
        Assert.True(Hud.VerifiedBadge!.ActiveInHierarchy);
        shown.Add(("VerifiedBadge", Hud.VerifiedBadge.GetComponent<RectTransform>()!.ScreenRect));
        // Makes sure that the search found the panel's texts; with an empty list the check below
        // would pass without testing anything.
        Assert.Contains(shown, s => s.Name == "SocialScaleCaption");
        var covered = buttons.SelectMany(b => shown.Where(s => b.GetComponent<RectTransform>()!.ScreenRect.Overlaps(s.ScreenRect)).Select(s => b.SceneObject.Name + " over " + s.Name));
        Assert.Empty(covered);
    }

    /// <summary>
    /// Starts from a stored mode of 3 and follows which background mesh is shown as the button in
    /// the look panel is pressed.
    /// </summary>
    [Fact]
    public void The_look_panels_mode_button_moves_the_background_on_to_the_next_mode_as_the_displays_mode_button_does()
    {
        Prefs.SetInt("GalleryMode", 3);
        OpenWithPosts();
        // Joins the names of all the shown meshes, so two left on together would fail as surely as
        // the wrong one.
        string Shown() => string.Join(",", new[] { "FxMesh01", "FxMesh02", "FxMesh03" }.Where(n => Engine.FindByName(n)?.ActiveInHierarchy == true));
        Assert.Equal("FxMesh01", Shown());
        Engine.FindByName("SettingsButton")!.GetComponent<Button>()!.Press();
        var mode = Engine.FindByName("SwitchModeButton")!.GetComponent<Button>()!;
        mode.Press();
        Assert.Equal("FxMesh02", Shown());
        mode.Press();
        Assert.Equal("FxMesh03", Shown());
    }

    /// <summary>
    /// Keeps the text panel on the screen and off the two buttons, with every drawn letter inside
    /// it, as the window changes its size.
    /// </summary>
    [Fact]
    public void The_post_text_is_seen_whole_clear_of_the_mode_and_look_buttons_in_a_wide_a_narrow_and_a_resized_window()
    {
        // Eight sentences of 27 letters and spaces, joined and followed by the hashtag, make 230
        // characters, enough to need cutting at each size tried.
        string Long(long id) => string.Join(" ", Enumerable.Repeat("Cold nights and clear skies", 8)) + " #ridge";
        OpenWithPosts(1280, 720, Long);
        var text = Hud.description!;
        var panel = Engine.FindByName("PostText")!.GetComponent<RectTransform>()!;
        var buttons = new[] { "ChangeModeButton", "SettingsButton" }.Select(n => Engine.FindByName(n)!.GetComponent<RectTransform>()!).ToList();
        // The first size returns at the end, so the layout must also recover from the narrow
        // window.
        foreach (var (width, height) in new[] { (1280, 720), (1000, 700), (560, 700), (1280, 720) })
        {
            Engine.Input.ScreenSize = new Vector2(width, height);
            Host.Step(2);
            var screen = new Rect(0, 0, width, height);
            var shown = panel.ScreenRect;
            string at = $"{width} x {height}: panel {shown}";
            Assert.True(screen.Contains(shown.min) && screen.Contains(shown.max), at + " leaves the screen");
            Assert.All(buttons, b => Assert.False(b.ScreenRect.Overlaps(shown), $"{at} lies under {b.SceneObject.Name} {b.ScreenRect}"));
            // The cut must be made anew for each width: two lines, ending in dots.
            Assert.Equal(2, text.Lines.Count);
            Assert.EndsWith("...", text.text);
            // Tests each letter's own point, since the panel may be placed well while its text
            // runs out of it.
            var outside = Enumerable.Range(0, text.Characters.Count).Select(text.ScreenPointOf).Where(p => !shown.Contains(p)).ToList();
            Assert.True(outside.Count == 0, $"{at}: {outside.Count} of {text.Characters.Count} letters lie outside it, as at {outside.FirstOrDefault()}");
        }
    }

    /// <summary>
    /// The hashtag stands at the very end of 80 words, so its absence shows that the end was cut
    /// off and not merely hidden.
    /// </summary>
    [Fact]
    public void A_post_text_longer_than_two_lines_is_cut_with_dots()
    {
        string Long(long id) => string.Join(" ", Enumerable.Repeat("word", 80)) + " #end";
        OpenWithPosts(1280, 720, Long);
        var text = Hud.description!;
        Assert.Equal(2, text.Lines.Count);
        Assert.EndsWith("...", text.text);
        Assert.DoesNotContain("#end", text.text);
    }

    /// <summary>
    /// Sets the limits of a press that opens a post: 0.1 seconds with 5 pixels of movement still
    /// opens it, 6 pixels is too far, and 0.2 seconds is too long even without movement.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5f, true)]
    [InlineData(0.1f, 6f, false)]
    [InlineData(0.2f, 0f, false)]
    public void A_short_still_press_on_the_focused_post_opens_it_at_the_host(float seconds, float moved, bool opens)
    {
        OpenWithPosts(1280, 720);
        var view = Galleries.ActiveGallery!.postViews[1];
        // The post's centre as the camera sees it gives the point to press.
        var at = Cam.WorldToScreenPoint(view.Transform.Position);
        var p = new Vector2(at.X, at.Y);
        // Nothing may be hit there, so that the press reaches the focused post and not a control
        // in front of it.
        Assert.Null(EventSystem.Current!.Raycast(p)?.SceneObject.Name);

        Fingers(new Finger(0, p, Vector2.Zero, FingerPhase.Began));
        Host.StepSeconds(seconds);
        var end = p + new Vector2(moved, 0);
        Fingers(new Finger(0, end, Vector2.Zero, FingerPhase.Moved));
        Fingers(new Finger(0, end, Vector2.Zero, FingerPhase.Ended));
        Fingers();
        // The press must send one ShowPost call for post 1, or none at all.
        Assert.Equal(opens ? [1L] : [], Bridge.CallsOf("ShowPost").Select(a => (long)a[0]!));
    }

    /// <summary>
    /// Walks through the related spaces: the list arriving, counts changing, a space and a user
    /// being blocked, and swipes from one space to the next.
    /// </summary>
    [Fact]
    public void Host_changes_act_on_the_related_spaces_shown_and_sideways_swipes_move_among_them()
    {
        OpenWithPosts();
        var related = RelatedSpacesManager.Instance;
        Assert.Equal(Space, (long)Assert.Single(Bridge.CallsOf("GetRelatedSpacesList"))[0]!);
        // The host's list holds the main space too, in the middle. Spaces 81, 77 and 82 must come
        // out in that order without a second 77, and the middle index must become 1.
        Receiver._SetRelatedSpacesList("{\"marker\":null,\"spacesList\":[" + SpaceInfo(81, "First", 2) + "," + SpaceInfo(Space, "Main", 5) + "," + SpaceInfo(82, "Second", 0, userId: 4) + "]}");
        // Read on a worker: the ring holds the main space alone until a later frame.
        Assert.Equal([Space], related.gallerySpaceInfos.Select(s => s.spaceModel!.spaceId));
        Assert.True(StepUntilWorkersDone(() => related.Count == 3));
        Assert.Equal([81L, Space, 82L], related.gallerySpaceInfos.Select(s => s.spaceModel!.spaceId));
        Assert.Equal(1, related.middleSpaceIndex);

        // Space 77 goes from 5 posts to 6. Space 82 has 0 already and must stay at 0 instead of
        // turning negative.
        Receiver._IncreasePostCountByOne(Space.ToString());
        Receiver._DecreasePostCountByOne("82");
        Assert.Equal(("<b>6</b>", 0), (Hud.postsCount!.text, related.FindSpaceInfoBySpaceId(82)!.spaceModel!.postCount));

        // While the space is blocked the swipe up leads to no post, and the remembered post reads
        // 0.
        Receiver._BlockSpace(Space.ToString());
        Assert.True(Hud.SpaceBlockagePanel!.ActiveSelf);
        Assert.NotEmpty(Bridge.CallsOf("CloseVideo"));
        Swipe(new(400, 200), new(400, 420));
        Assert.Equal(0L, Remembered);

        Receiver._UnblockSpace(Space.ToString());
        Assert.False(Hud.SpaceBlockagePanel.ActiveSelf);

        // A swipe to the left goes on to the next space in the ring, from 77 to 82.
        Swipe(new(600, 300), new(300, 300));
        Assert.Equal(("Second", 82L), (Hud.spaceName!.text, Galleries.GetCurrentSpace()!.uniqueId));
        // The flip has ended: both cards are turned away again and the display is back.
        var flip = SwitchEffectBehaviour.Instance;
        Assert.Equal((0f, 0f, true), (flip.LeftSide!.SceneObject.GetComponent<RectTransform>()!.HorizontalScale(), flip.RightSide!.SceneObject.GetComponent<RectTransform>()!.HorizontalScale(), Hud.SceneObject.ActiveSelf));
        // The new space's posts must have been asked for as well.
        Assert.Contains(Bridge.CallsOf("GetPostsList"), a => (long)a[0]! == 82);
        // Space 82 belongs to user 4, so blocking that user must block the space that is shown.
        Receiver._BlockUser("4");
        Assert.True(Hud.SpaceBlockagePanel.ActiveSelf);

        // Space 82 is the last in the ring, so the next swipe wraps round to 81.
        Swipe(new(600, 300), new(300, 300));
        Assert.Equal("First", Hud.spaceName!.text);
    }

    /// <summary>
    /// With the main space alone in the ring there is nowhere to go, and no second page of posts
    /// may be requested.
    /// </summary>
    [Fact]
    public void A_sideways_swipe_without_related_spaces_stalls_and_keeps_the_space()
    {
        OpenWithPosts();
        Swipe(new(600, 300), new(300, 300));
        Assert.Equal(Space, Galleries.GetCurrentSpace()!.uniqueId);
        Assert.Single(Bridge.CallsOf("GetPostsList"));
    }

    /// <summary>
    /// A changed grid spacing is written to the file at closing and is still in force at the next
    /// opening, but after the scene is loaded again the file holds 100 once more.
    /// </summary>
    [Fact]
    public void Look_settings_changed_in_the_panel_reach_the_file_at_closing_and_come_back_at_the_next_opening_only()
    {
        OpenWithPosts();
        var view = GallerySettingsView.Instance;
        view.gridPanel.GridSpacingSlider!.Value = 50;
        // The grid is found before the closing, and the same object is asked for its spacing after
        // the next opening.
        var grid = Engine.FindObjectOfType<GallerySettingsController>()!.GridPlane!.GetComponent<MeshRenderer>()!;
        GalleryWorldSwitcher.Instance.CloseGallery();
        var file = Path.Combine(Engine.DataFolder!, "gallerySettings.json");
        Assert.Contains("\"GridSpacing\":50.0", File.ReadAllText(file));

        GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
        Assert.Equal(50f, grid.Material!.GetFloat("_GridSpacing"));

        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(2);
        Assert.Contains("\"GridSpacing\":100.0", File.ReadAllText(file));
    }

    /// <summary>
    /// The loader must be visible and coloured already at the first opening, not just from the
    /// second one on.
    /// </summary>
    [Fact]
    public void The_loader_turns_in_the_modes_colour_from_the_first_opening_on()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Prefs.SetInt("GalleryMode", 2);
        var loader = Engine.FindObjectsOfType<LoaderColorSwitcher>(true).Single().SceneObject;
        // What was seen is collected on both trips and checked afterwards, so that each trip runs
        // its full course.
        var seen = new List<(bool Shown, Color[] Dots)>();
        for (int trip = 0; trip < 2; trip++)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
            Host.Step();
            seen.Add((loader.ActiveInHierarchy, loader.GetComponentsInChildren<Image>().Select(i => i.Color).ToArray()));
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step();
        }
        Assert.All(seen, s => Assert.True(s.Shown, "no loader while the first page loads"));
        // Stored mode 2 picks the colour with index 2, and there must be eight dots, all of that
        // colour.
        Assert.All(seen, s => Assert.Equal(Enumerable.Repeat(GalleryLooks.LoaderColours[2], 8), s.Dots));
    }

    /// <summary>
    /// Post 2 alone comes without text, so one swipe shows the empty case and the next, to post 3,
    /// shows the date going back.
    /// </summary>
    [Fact]
    public void The_date_moves_up_under_a_post_without_text_and_back_under_one_with_text()
    {
        OpenWithPosts(text: id => id == 2 ? "" : "post " + id);
        float DateTop() => Hud.date!.RectTransform.ScreenRect.yMax;
        float withText = DateTop();
        Swipe(new(400, 200), new(400, 420));
        Assert.Equal(2L, Remembered);
        // The date rises by exactly the height that the text would have taken.
        Assert.Equal(withText + Hud.originalDescriptionHeight, DateTop(), 2);
        Swipe(new(400, 200), new(400, 420));
        Assert.Equal(withText, DateTop(), 2);
    }

    /// <summary>
    /// Watches the sparks, the parent icon and the level picture through two likes, one after the
    /// other.
    /// </summary>
    [Fact]
    public void A_like_bursts_sparks_from_its_icon_for_three_seconds_and_leaves_the_level_picture_shown()
    {
        OpenWithPosts();
        var splash = Hud.Likes!.GetComponent<ReactionPsControl>()!;
        var level = Hud.Likes.GetComponent<Image>()!;
        for (int trip = 0; trip < 2; trip++)
        {
            Engine.FindByName("LikesButton")!.GetComponent<Button>()!.Press();
            Host.StepSeconds(0.3f);
            // The first press must show the picture of level 1 and the second that of level 2,
            // both fully opaque.
            Assert.Equal((1f, Hud.Likes.Levels[trip + 1]), (level.Color.a, level.Sprite));
            // The parent icon is invisible while the sparks fly, so that the level picture is seen
            // in its place.
            Assert.Equal(0f, splash.parentIconImage!.Color.a);
            Assert.All(splash.splashEntities.Concat(splash.postSplashEntities), ps => Assert.True(ps.ParticleCount > 0, ps.Name));

            // With the 0.3 seconds before, 3.2 have passed: the icon is back. One more second, and
            // the last particles must be gone.
            Host.StepSeconds(2.9f);
            Assert.Equal(Color.white, splash.parentIconImage.Color);
            Host.StepSeconds(1f);
            Assert.All(splash.splashEntities.Concat(splash.postSplashEntities), ps => Assert.Equal(0, ps.ParticleCount));
        }
    }

    /// <summary>What the reaction and switch effects draw over the gallery: a stage of a reaction, or a flip card turned toward the user.</summary>
    private string[] EffectsShown()
    {
        // A flip card can be active and still unseen, because it is turned away by its horizontal
        // scale; it counts above 0.01 only.
        var stages = LikeAnimationsController.Instance;
        var flip = SwitchEffectBehaviour.Instance;
        return stages.LikeStages.Concat(stages.DislikeStages).Where(o => o.ActiveInHierarchy).Select(o => o.Name)
            .Concat(new[] { flip.LeftSide!, flip.RightSide! }.Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.GetComponent<RectTransform>()!.HorizontalScale() > 0.01f).Select(c => c.SceneObject.Name))
            .ToArray();
    }

    /// <summary>
    /// Leaves the gallery in the middle of a like, a dislike or a flip between spaces; null stands
    /// for the flip.
    /// </summary>
    [Theory]
    [InlineData("LikesButton")]
    [InlineData("DislikesButton")]
    [InlineData(null)]
    public void A_reaction_or_a_flip_still_playing_when_the_gallery_is_left_is_gone_from_the_world_and_from_the_next_opening(string? button)
    {
        OpenWithPosts();
        // The flip needs a second space to go to, as a sideways swipe without one stalls.
        Receiver._SetRelatedSpacesList("{\"marker\":null,\"spacesList\":[" + SpaceInfo(81, "First", 2) + "," + SpaceInfo(Space, "Main", 5) + "]}");
        Assert.True(StepUntilWorkersDone(() => RelatedSpacesManager.Instance.Count == 2));
        for (int trip = 0; trip < 2; trip++)
        {
            // On the second trip this is the check that the next opening starts without leftovers.
            Assert.Empty(EffectsShown());
            if (button is not null) Engine.FindByName(button)!.GetComponent<Button>()!.Press();
            else
            {
                Fingers(new Finger(0, new(600, 300), Vector2.Zero, FingerPhase.Began));
                Fingers(new Finger(0, new(450, 300), Vector2.Zero, FingerPhase.Moved));
                Fingers(new Finger(0, new(300, 300), Vector2.Zero, FingerPhase.Ended));
                Fingers();
            }
            // After 0.1 seconds the effect is still playing. The check that something shows is
            // needed, since the gallery could otherwise be left with nothing to clean up.
            Host.StepSeconds(0.1f);
            Assert.NotEmpty(EffectsShown());

            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step();
            Assert.Empty(EffectsShown());
            Host.StepSeconds(0.5f);
            GalleryWorldSwitcher.Instance.OpenGallery(Space, 0);
            // The space, its posts and the related spaces are handed over again, so that the
            // second trip can react or flip just as the first did.
            Receiver._SetSpaceInfo(SpaceInfo(Space, "Main", 5, userId: 9));
            Host.StepSeconds(1.1f);
            ShowPosts(id => "post " + id, _ => FourLikes);
            Receiver._SetRelatedSpacesList("{\"marker\":null,\"spacesList\":[" + SpaceInfo(81, "First", 2) + "," + SpaceInfo(Space, "Main", 5) + "]}");
            Assert.True(StepUntilWorkersDone(() => RelatedSpacesManager.Instance.Count == 2));
        }
    }
}
