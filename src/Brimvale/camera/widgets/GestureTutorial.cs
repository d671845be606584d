using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Swipe-paged tutorial shown the first time a world scene is entered. While it shows, only swipes reach the app;
/// closing it, or finding it seen, asks the websocket client to connect.
/// </summary>
public sealed class GestureTutorialV2 : Component
{
    public sealed class TutorialPage
    {
        public Transform? ui;
    }

    public const float PageTurnGap = 0.15f;

    public event Action? OnStart;
    public event Action? OnClose;
    public SceneObject[] HoldingObjects = Array.Empty<SceneObject>();
    public TutorialPage[] pages = Array.Empty<TutorialPage>();
    public string tutorialName = "";
    private int tutorialIndex;
    private float lastTimeTutorialSet = -1f;
    private TouchGesture touchGesture = TouchGesture.None;
    private bool swipeSubscribed;
    private bool showing;

    internal int TutorialIndex => tutorialIndex;

    /// <summary>Shown and not yet closed.</summary>
    public bool Showing => showing;

    protected override void Start() => StartCoroutine(StartRoutine());

    // Hidden with its part of the scene while it showed (the gallery closed under it): it takes up where it was.
    protected override void OnEnable()
    {
        if (showing) StartCoroutine(Resume());
    }

    private IEnumerator Resume()
    {
        // A frame later, so its neighbours have subscribed again before it announces itself.
        yield return null;
        if (showing && !swipeSubscribed) Show();
    }

    private IEnumerator StartRoutine()
    {
        GalleryPost2D.EnableClick = false;
        if (Prefs.HasKey(tutorialName))
        {
            Close(false);
            WebsocketHelper.Instatnce.TryConnect();
            yield break;
        }
        yield return null;
        while (HoldingObjects.Any(o => o && o.ActiveSelf)) yield return null;
        Show();
        NextPage();
    }

    private void Show()
    {
        showing = true;
        Raise(OnStart, "OnStart");
        if (TapRayCaster2D.IsInitialize) TapRayCaster2D.Instance.Enabled = false;
        var adapter = TouchAdapter.Instance;
        touchGesture = adapter.GestureMask;
        if (FreeLook() is { } look) look.Enabled = false;
        adapter.SetGestures(TouchGesture.Swipe);
        TouchAdapter.OnSwipe += OnSwipe;
        Engine.Fingers.FingerSwipe += SwipeOverInterface;
        swipeSubscribed = true;
    }

    // The world keeps drags begun on its interface from the touch adapter; a swipe on a page still turns it.
    private void SwipeOverInterface(TrackedFinger finger)
    {
        if (!finger.StartedOverInterface || !TouchAdapter.IsInitialize || !TouchAdapter.Instance.IgnoreStartOverGUI) return;
        if (Engine.Fingers.Fingers.Count > 1) return;
        var direction = TouchAdapter.SwipeDirection(finger.TotalScreenDelta);
        if (direction != Direction4.None) OnSwipe(direction);
    }

    public void OnSwipe(Direction4 direction)
    {
        if (direction == Direction4.Right) PreviousPage();
        else if (direction == Direction4.Left) NextPage();
    }

    public void NextPage()
    {
        if (!TakePageTurn()) return;
        HidePages();
        if (tutorialIndex > pages.Length - 1)
        {
            Close(true);
            WebsocketHelper.Instatnce.TryConnect();
            return;
        }
        tutorialIndex++;
        ShowPage(tutorialIndex - 1);
    }

    public void PreviousPage()
    {
        if (tutorialIndex < 2) return;
        if (!TakePageTurn()) return;
        HidePages();
        tutorialIndex--;
        ShowPage(tutorialIndex - 1);
    }

    // A refused attempt still counts as the last one.
    private bool TakePageTurn()
    {
        float now = Time.TimeSinceStart, previous = lastTimeTutorialSet;
        lastTimeTutorialSet = now;
        return now - previous >= PageTurnGap;
    }

    private void ShowPage(int index)
    {
        try { pages[index].ui!.SceneObject.SetActive(true); }
        catch (Exception) { }
    }

    private void HidePages()
    {
        foreach (var page in pages)
            if (page?.ui is { } ui && ui.SceneObject) ui.SceneObject.SetActive(false);
    }

    public void Close() => Close(true);

    public void Close(bool fireEvent)
    {
        // Gone at once, not a few frames later: a swipe meanwhile would close, and connect, a second time.
        RemoveSwipe();
        showing = false;
        if (fireEvent) Raise(OnClose, "OnClose");
        GalleryPost2D.EnableClick = true;
        HidePages();
        if (FreeLook() is { } look) look.Enabled = true;
        Prefs.SetInt(tutorialName, 0);
        Engine.Destroy(SceneObject);
    }

    /// <summary>Forgets the seen-mark, so the tutorial shows when its scene is next entered.</summary>
    public void ClearKey() => Prefs.DeleteKey(tutorialName);

    protected override void OnDisable()
    {
        RemoveSwipe();
        var saved = touchGesture;
        var engine = Engine;
        bool heldTheLook = showing;
        Tweens.Sequence().AppendInterval(3f * Time.DeltaTime).AppendCallback(() =>
        {
            // Not while another tutorial shows (the gallery's own, started meanwhile), and only over its own
            // swipe-only mask: a gallery opened meanwhile has set gestures of its own.
            if (engine.FindObjectsOfType<GestureTutorialV2>().Any(t => t.showing)) return;
            if (TouchAdapter.IsInitialize && saved != TouchGesture.None && TouchAdapter.Instance.GestureMask == TouchGesture.Swipe)
                TouchAdapter.Instance.SetGestures(saved);
            if (TapRayCaster2D.IsInitialize) TapRayCaster2D.Instance.Enabled = true;
            // Hidden while it showed (the gallery left under it): the world's view turns and zooms again.
            if (heldTheLook && FreeLook() is { } look) look.Enabled = true;
        });
    }

    // Removed without closing (the gallery's entry): gallery posts must not stay unclickable.
    protected override void OnDestroy() => GalleryPost2D.EnableClick = true;

    private void RemoveSwipe()
    {
        if (!swipeSubscribed) return;
        TouchAdapter.OnSwipe -= OnSwipe;
        Engine.Fingers.FingerSwipe -= SwipeOverInterface;
        swipeSubscribed = false;
    }

    private static CameraFreeLook? FreeLook() =>
        BaseCamera.IsInitialize && BaseCamera.CameraRotate is { } look && look ? look : null;

    private static void Raise(Action? handler, string what) => SafeRaise.Each(handler, "GestureTutorialV2 " + what);
}

/// <summary>Holder of a tutorial's interface parts; no behaviour.</summary>
public sealed class GestureTutorialView : Component
{
    public CanvasGroup? canvasGroup;
    public Text? text;
}

/// <summary>An arrow hint that hides one frame after the camera first moves.</summary>
public sealed class TutorialArrowHandler : Component
{
    protected override void Start() => MoveAndZoom.Instance.OnMoved += RiseOnMoved;

    public void RiseOnMoved() => StartCoroutine(HideNextFrame());

    private IEnumerator HideNextFrame()
    {
        yield return null;
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.OnMoved -= RiseOnMoved;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.OnMoved -= RiseOnMoved;
    }
}
