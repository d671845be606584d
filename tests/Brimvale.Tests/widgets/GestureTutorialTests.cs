/*
 * Runs the paged gesture tutorial through touch input and counts the connection attempts that
 * follow its closing. AddTutorial creates it over three hidden pages and logs its start and close
 * events; Swipe feeds finger phases to the input frame by frame. While the tutorial shows, it
 * narrows the gesture mask and switches off tapping, and closing restores both after a delay. The
 * preference key records that it has been seen, so tests set, check or reset that key. Timing
 * matters throughout, since page turns that come too close together are refused.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests.widgets;

public sealed class GestureTutorialTests : NetTest
{
    private const string Key = "test_tutorial";
    private readonly List<string> journal = new();
    private readonly SceneObject[] pages;
    private readonly TouchAdapter adapter;

    public GestureTutorialTests()
    {
        Host.FrameSeconds = 0.05f;
        Engine.Input.ScreenSize = new Vector2(800, 600);
        var touch = new SceneObject(Engine, "touch");
        adapter = touch.AddComponent<TouchAdapter>();
        touch.AddComponent<TapRayCaster2D>();
        pages = Enumerable.Range(1, 3).Select(i =>
        {
            var p = new SceneObject(Engine, $"page {i}");
            p.SetActive(false);
            return p;
        }).ToArray();
    }

    private GestureTutorialV2 AddTutorial(params SceneObject[] holding)
    {
        // Fields and handlers are all set inside the build, before the tutorial's creation step,
        // so it starts with its pages and no start event is missed.
        Engine.BeginBuild();
        var t = new SceneObject(Engine, "tutorial").AddComponent<GestureTutorialV2>();
        t.tutorialName = Key;
        t.HoldingObjects = holding;
        t.pages = pages.Select(p => new GestureTutorialV2.TutorialPage { ui = p.Transform }).ToArray();
        t.OnStart += () => journal.Add("start");
        t.OnClose += () => journal.Add("close");
        Engine.EndBuild();
        return t;
    }

    /// <summary>
    /// Joins the names of all active pages, so two pages shown at once give "page 1,page 2" and
    /// fail the comparison; no page gives an empty string.
    /// </summary>
    private string Shown => string.Join(",", pages.Where(p => p.ActiveSelf).Select(p => p.Name));

    /// <summary>
    /// Sums over all connections, so an attempt made on a newer connection is counted too.
    /// </summary>
    private int ConnectCalls => Connections.Sum(c => c.ConnectCalls);

    // A quick swipe lifts in its second frame; a slow one moves first.
    private void Swipe(float dx, bool quick = false)
    {
        // The slow form is Began, Moved with the distance, Ended without any, then an empty frame:
        // four frames. The quick form puts the distance on Ended and takes two, leaving the empty
        // finger list for the caller's next frame.
        var from = new Vector2(400, 300);
        var to = from + new Vector2(dx, 0);
        Engine.Input.SetFingers(new[] { new Finger(1, from, Vector2.Zero, FingerPhase.Began) });
        Host.Step();
        if (!quick)
        {
            Engine.Input.SetFingers(new[] { new Finger(1, to, new Vector2(dx, 0), FingerPhase.Moved) });
            Host.Step();
        }
        Engine.Input.SetFingers(new[] { new Finger(1, to, quick ? new Vector2(dx, 0) : Vector2.Zero, FingerPhase.Ended) });
        Host.Step();
        Engine.Input.SetFingers(Array.Empty<Finger>());
        if (!quick) Host.Step();
    }

    [Fact]
    public void A_seen_tutorial_closes_at_once_without_its_event_and_connects()
    {
        // The stored value is 0 on purpose: the presence of the key marks the tutorial as seen,
        // not its value.
        Prefs.SetInt(Key, 0);
        var t = AddTutorial();
        Host.Step(2);
        Assert.False(t);
        Assert.Empty(journal);
        Assert.True(GalleryPost2D.EnableClick);
        Assert.True(Prefs.HasKey(Key));
        Assert.Equal(1, ConnectCalls);
    }

    [Fact]
    public void Left_swipes_page_through_and_the_last_one_closes_restores_the_gestures_and_connects_once()
    {
        // The mask is read before the tutorial exists, because showing it narrows the mask to
        // swipes.
        var saved = adapter.GestureMask;
        var t = AddTutorial();
        Host.Step(3);
        Assert.Equal("page 1", Shown);
        Assert.Equal(new[] { "start" }, journal);
        Assert.Equal(TouchGesture.Swipe, adapter.GestureMask);
        Assert.False(TapRayCaster2D.Instance.Enabled);
        Assert.False(GalleryPost2D.EnableClick);

        Swipe(-200);
        Assert.Equal("page 2", Shown);
        // Three frames, 0.15 s, get past the page-turn gap; the direct call below would otherwise
        // be refused.
        Host.Step(3);
        t.OnSwipe(Direction4.Right);
        Assert.Equal("page 1", Shown);
        Swipe(-200);
        Swipe(-200);
        Assert.Equal("page 3", Shown);
        Assert.Equal(0, ConnectCalls);

        // Slow frames: the gestures come back 0.3 s after the close, past the page-turn gap.
        Host.FrameSeconds = 0.1f;
        Swipe(-200);
        Assert.Equal(new[] { "start", "close" }, journal);
        Assert.Equal("", Shown);
        Assert.True(Prefs.HasKey(Key));
        Assert.Equal(1, ConnectCalls);
        // Closed again at once; a swipe in the few frames before the gestures come back must not connect again.
        Connection.Open();
        Client.CloseConnection();
        // Only the quick form fits here: a slow swipe's four frames of 0.1 s would outlast the 0.3
        // s before the gestures return.
        Swipe(-200, quick: true);
        Host.Step(5);
        Assert.Equal(1, ConnectCalls);
        Assert.Equal(saved, adapter.GestureMask);
        Assert.True(TapRayCaster2D.Instance.Enabled);
        Assert.True(GalleryPost2D.EnableClick);
    }

    [Fact]
    public void Page_turns_within_the_gap_are_refused_and_a_refused_one_still_counts()
    {
        var t = AddTutorial();
        Host.Step(3);
        t.OnSwipe(Direction4.Right); // on the first page: nothing, and no attempt
        Host.Step(3);
        t.OnSwipe(Direction4.Left);
        Assert.Equal("page 2", Shown);
        // Counting from the accepted turn at 0 s: the try at 0.1 s is refused and restarts the
        // gap, so the one at 0.2 s is refused as well, although 0.2 s have passed since the last
        // real turn. The try at 0.35 s comes 0.15 s after the last attempt and succeeds.
        Host.Step(2); // 0.1 s
        t.OnSwipe(Direction4.Left);
        Host.Step(2);
        t.OnSwipe(Direction4.Left);
        Assert.Equal("page 2", Shown);
        Host.Step(3);
        t.OnSwipe(Direction4.Left);
        Assert.Equal("page 3", Shown);
    }

    [Fact]
    public void Holding_objects_keep_the_tutorial_waiting_and_a_reset_shows_it_again()
    {
        var blocker = new SceneObject(Engine, "intro");
        var saved = adapter.GestureMask;
        AddTutorial(blocker);
        Host.Step(5);
        Assert.Equal("", Shown);
        // While it waits, the tutorial must not have touched the gestures; the app stays usable
        // behind the holding object.
        Assert.Equal(saved, adapter.GestureMask);
        // Deactivating the holding object is enough to release the tutorial; it need not be
        // destroyed.
        blocker.SetActive(false);
        Host.Step(2);
        Assert.Equal("page 1", Shown);

        var app = AppManager.Instance;
        app.tutorials.Add(Engine.FindObjectOfType<GestureTutorialV2>()!);
        Engine.FindObjectOfType<GestureTutorialV2>()!.Close();
        Host.Step();
        Assert.True(Prefs.HasKey(Key));
        // Closing has just written the key. The reset removes it for the registered tutorials, and
        // without the key they count as unseen.
        app.ResetTutorials();
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void Overlay_controller_hides_the_host_button_while_the_tutorial_shows()
    {
        // This build encloses the one in AddTutorial, so that the overlay has its tutorial
        // reference before the creation steps run.
        Engine.BeginBuild();
        var t = AddTutorial();
        new SceneObject(Engine, "overlay").AddComponent<NativeButtonOverlayController>().gestureTutorial = t;
        Engine.EndBuild();
        Host.Step(3);
        t.Close();
        // Exactly two calls in this order: hidden once when the tutorial starts, shown once when
        // it closes.
        Assert.Equal(new object?[] { false, true }, Bridge.CallsOf("SetNewPostBtnVisibility").Select(a => a[0]));
    }
}
