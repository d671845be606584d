/*
 * Shows a space's posts as a long list of records of which few have a view at a time. OpenGallery
 * resets the state and, after a delay, asks the bridge for a first page; the reply comes back
 * through LoadPostsFromJson and the parser to ApplyPage, which extends postsData and brings the
 * remembered post into focus. From then on Update turns the camera's depth into currentPostIndex,
 * and UpdatePointers slides head and tail around it, spawning, pooling and sorting views. Reaching
 * either end of the list requests the next page there. The index must be fresh before the pointers
 * move, and the pointers before a view is looked up.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One gallery: a corridor of a space's posts along the depth axis. Only a window of views around the camera's post
/// is live; pages are fetched in both directions as the window reaches either end of what is held.
/// </summary>
public partial class GalleryManager : Component, IGalleryManager, IPostTouchEventsHandler
{
    public float postsMinRange = 20;
    public float distanceBetweenPosts = 5;
    public float postsSpread = 3;
    public float transitionSpeed = 0.35f;
    public float horizontalMarginMultiplayer = 1.05f;
    public float verticalMarginMultiplayer = 1.6f;
    public float verticalShift;
    public int pageSize = 10;
    /// <summary>The size of the window of live views.</summary>
    public int poolCapacity = 9;

    public GalleryHUDViewModel? GalleryHUDViewModel;
    public GalleriesManager? ParentManager;

    public long lastSpaceId;
    public string? forwardMarker;
    public string? backwardMarker;
    public bool frontPageRequested;
    public bool backPageRequested;
    public int currentPostIndex;
    /// <summary>
    /// Head and tail are inclusive indices into postsData that bound the live window; with no posts
    /// held, UpdatePointers leaves tail at -1.
    /// </summary>
    public int head;
    public int tail;
    /// <summary>
    /// Set while a post is being framed: one post spacing if the camera has to stand farther back
    /// than that spacing, else 0. Update adds it so that the framed post still counts as current.
    /// </summary>
    public float extremeRange;
    public int spaceInfoVisibilityThresholdIndex;
    public bool forceSpaceInfo;
    public Vector3 openPosition;
    public Dictionary<long, GalleryPost2D> postViews = new();
    /// <summary>
    /// Holds the views Spawn has handed out, live or idle, whereas pool holds idle ones only.
    /// </summary>
    public List<GalleryPost2D> pooledViews = new();
    public List<GalleryPostInfo> postsData = new();
    public GalleryPost2D? LastDeletedPost;

    /// <summary>
    /// Maps a space id to the post last visited there, 0 meaning none. It is static, so galleries
    /// share it, and Awake starts it empty.
    /// </summary>
    private static Dictionary<long, long>? lastViewedPostTracker;

    /// <summary>
    /// Raised at the end of a focus move, after the move's own completion callback. Being static,
    /// it keeps its listeners until they unsubscribe or ResetStatics runs.
    /// </summary>
    public static event Action? OnPostFocus;

    private readonly Stack<GalleryPost2D> pool = new();
    private readonly GalleryPostsPageParser parser = new();
    private readonly Random random = new();
    private Routine? firstRequest;

    public static IReadOnlyDictionary<long, long>? LastViewedPosts => lastViewedPostTracker;

    private int cap => poolCapacity;
    private int halfCap => poolCapacity / 2;
    private int lastPostIndex => postsData.Count - 1;

    /// <summary>
    /// Null when the index lies past the list, which happens because Update limits the index only
    /// from below.
    /// </summary>
    public GalleryPostInfo? CurrentPostInfo => currentPostIndex >= 0 && currentPostIndex < postsData.Count ? postsData[currentPostIndex] : null;

    public GalleryPost2D? CurrentView => CurrentPostInfo is { } info && postViews.TryGetValue(info.Id, out var view) ? view : null;

    protected override void Awake()
    {
        postViews = new Dictionary<long, GalleryPost2D>(cap);
        lastViewedPostTracker = new Dictionary<long, long>();
    }

    public void OpenGallery(long spaceId, long postId) =>
        OpenGallery(spaceId, postId, Camera.main is { } cam ? cam.Transform.Position : Vector3.Zero);

    public virtual void OpenGallery(long spaceId, long postId, Vector3 openPosition)
    {
        ResetPosts();
        lastSpaceId = spaceId;
        var tracker = lastViewedPostTracker ??= new Dictionary<long, long>();
        // A given post replaces the remembered one, while 0 asks for the remembered one. Opening
        // space 7 with post 42 stores 42, so opening it later with 0 starts from 42, or from
        // whichever post was visited since.
        if (postId != 0 || !tracker.ContainsKey(spaceId)) tracker[spaceId] = postId;
        else postId = tracker[spaceId];
        // Without this, switching spaces within the one-second wait would still send the request
        // for the space just left.
        if (firstRequest is not null) StopCoroutine(firstRequest);
        firstRequest = SceneObject.ActiveInHierarchy ? StartCoroutine(FirstRequest(spaceId, postId)) : null;
        GalleryHUDViewModel?.HideEmptySpaceMessage();
        this.openPosition = openPosition;
    }

    private IEnumerator FirstRequest(long spaceId, long postId)
    {
        yield return new WaitForSeconds(1f);
        if (postId != 0) BridgesHandler.Instance.GetPostsList(spaceId, postId, null, pageSize / 2, 0);
        else BridgesHandler.Instance.GetPostsList(spaceId, 0, null, pageSize, 1);
    }

    public virtual void CloseGallery(bool isSwitching) => ResetPosts();

    public void ResetPosts()
    {
        foreach (var view in postViews.Values) Despawn(view);
        postViews.Clear();
        postsData.Clear();
        // The last deleted view may already have been returned by the loop above; Despawn ignores
        // a view that is in the pool.
        if (LastDeletedPost is not null) Despawn(LastDeletedPost);
        LastDeletedPost = null;
        focusTarget = null;
        head = tail = currentPostIndex = 0;
        frontPageRequested = backPageRequested = false;
        // An empty forward marker also makes ApplyPage treat the next page as the first one and
        // focus a post.
        forwardMarker = backwardMarker = null;
    }

    public void LoadPostsFromJson(string? text) => parser.Parse(text, ApplyPage);

    /// <summary>Applies a parsed page on the main thread; pages of another space are dropped.</summary>
    public void ApplyPage(GalleryPostsPage page)
    {
        if (page.SpaceId != lastSpaceId) return;
        // Read before the cursor below overwrites the marker, since it decides at the end whether
        // this is a first page.
        bool forwardWasEmpty = string.IsNullOrEmpty(forwardMarker);
        if (page.CarriesCursor)
        {
            if (page.IsBackward) backwardMarker = page.Cursor;
            else forwardMarker = page.Cursor;
        }
        if (Enums.CurrentMode != Enums.Mode.Gallery) return;
        if (page.FetchDirection == -1) backPageRequested = false;
        if (page.FetchDirection == 1) frontPageRequested = false;
        if (page.IsBackward) InsertToGallery(page.Posts);
        else
        {
            if (string.IsNullOrEmpty(forwardMarker) && page.Posts.Count == 0 && postsData.Count == 0)
                GalleryHUDViewModel?.ShowEmptySpaceMessage();
            AppendToGallery(page.Posts);
        }
        // Creates the views for the new records; the focus step below finds nothing to move to
        // without them.
        UpdatePointers();
        if (forwardWasEmpty && postViews.Count > 0) GoTolastSeenPost();
    }

    public void AppendToGallery(List<GalleryPostInfo> posts) => postsData.AddRange(posts);

    public void InsertToGallery(List<GalleryPostInfo> posts) => postsData.InsertRange(0, posts);

    public void RemovePostsList(IEnumerable<long> ids)
    {
        foreach (var id in ids) postsData.RemoveAll(p => p.Id == id);
        DespawnRange(head, tail);
    }

    protected override void Update()
    {
        if (postsData.Count == 0) return;
        float z = Camera.main is { } cam ? cam.Transform.Position.Z : 0;
        // With the defaults, post 1 lies at depth 25. Framed from 6 away, the camera is at 19 and
        // extremeRange is 5, so (19 - 20 + 5) / 5 = 0.8 rounds up to 1. Framed from 4 away, it is
        // at 21 with extremeRange 0, and 0.2 also gives 1. Before the entrance the result is
        // negative and becomes 0.
        currentPostIndex = Math.Max(0, (int)MathF.Ceiling((z - postsMinRange + extremeRange) / distanceBetweenPosts));
        UpdateSpaceInfoVisibility();
        UpdatePointers();
        KeepFramingOnResize();
        DeveloperKeys();
    }

    public void UpdateSpaceInfoVisibility() =>
        GalleryHUDViewModel?.SetSpaceInfoVisible(forceSpaceInfo || spaceInfoVisibilityThresholdIndex >= currentPostIndex);

    public void ForceSpaceInfo(bool show) => forceSpaceInfo = show;

    public void UpdatePointers()
    {
        // Too few views before the current post re-centres the window from its head, too few after
        // it from its tail. Both ends are compared with the list only afterwards, on the updated
        // values.
        if (currentPostIndex - head < halfCap) BackRecycle();
        else if (tail - currentPostIndex < halfCap) FrontRecycle();
        if (tail == lastPostIndex && tail != -1) RequestFrontPage();
        if (head == 0) RequestBackPage();
    }

    private void BackRecycle()
    {
        // With 9 slots and 30 posts, index 10 gives 6 to 14; index 2 gives 0 to 8, as the head
        // stops at 0 and the tail takes the spare slots.
        int newHead = Math.Max(0, currentPostIndex - halfCap);
        int newTail = Math.Min(newHead + cap - 1, lastPostIndex);
        DespawnRange(tail, newTail);
        head = newHead;
        tail = newTail;
        RenderEmptySlots();
    }

    private void FrontRecycle()
    {
        // The tail is fixed first, so near the end the spare slots go to the head: with 12 posts
        // and index 10 the window is 3 to 11.
        int newTail = Math.Min(currentPostIndex + halfCap, lastPostIndex);
        int newHead = Math.Max(0, newTail - cap + 1);
        DespawnRange(head, newHead);
        head = newHead;
        tail = newTail;
        RenderEmptySlots();
    }

    /// <summary>Returns the views from one index toward another, the last one excluded.</summary>
    public void DespawnRange(int from, int to)
    {
        // Runs either way: from 14 to 11 returns 14, 13 and 12. Equal ends do nothing, indices
        // outside the list are skipped, and at most one window's worth of steps is taken.
        int step = to >= from ? 1 : -1;
        for (int i = from, n = 0; i != to && n < cap; i += step, n++)
        {
            if (i < 0 || i >= postsData.Count) continue;
            if (!postViews.Remove(postsData[i].Id, out var view)) continue;
            Despawn(view);
        }
    }

    private void RenderEmptySlots()
    {
        for (int i = Math.Max(0, head); i <= tail && i < postsData.Count; i++)
        {
            var record = postsData[i];
            // Posts that already have a view keep it, so repeated calls fill only the gaps.
            if (postViews.ContainsKey(record.Id)) continue;
            postViews[record.Id] = FetchPost(record);
        }
        SortPosts();
    }

    /// <summary>Deepest views first, so nearer ones are drawn over them.</summary>
    public void SortPosts()
    {
        sortBuffer.Clear();
        foreach (var view in postViews.Values) sortBuffer.Add(view);
        sortBuffer.Sort(DeepestFirst);
        for (int i = 0; i < sortBuffer.Count; i++) sortBuffer[i].SortingOrder = i;
        sortBuffer.Clear();
    }

    /// <summary>
    /// The operands are swapped to sort by descending depth: a view at 30 gets order 0 and one at
    /// 20 a higher order.
    /// </summary>
    private static readonly Comparison<GalleryPost2D> DeepestFirst = (a, b) => b.WorldPosition.Z.CompareTo(a.WorldPosition.Z);
    /// <summary>
    /// Reused between sorts because UpdatePointers can sort on every frame; emptied after use so it
    /// keeps no views referenced.
    /// </summary>
    private readonly List<GalleryPost2D> sortBuffer = new();

    private GalleryPost2D FetchPost(GalleryPostInfo record)
    {
        // A shared post without its source, or an own post without attachments, has nothing to
        // load and is treated as deleted.
        if (record.IsSharedPost ? record.SharedPost is null : record.Attachments is not { Length: > 0 }) record.WasDeleted = true;
        var view = Spawn();
        float x = openPosition.X + Spread(), y = openPosition.Y + Spread();
        // Depth follows the index in the list, so index 3 stands at 20 + 5 * 3 = 35; the record
        // must already be in postsData.
        view.PinToLocationInWorldSpace(new Vector3(x, y, postsMinRange + distanceBetweenPosts * postsData.IndexOf(record)));
        view.Delegate = this;
        view.SetColor(Color.white);
        view.Transform.Position = view.WorldPosition;
        view.UpdatePostInfo(record);
        if (!record.WasDeleted)
        {
            view.StartLoadingIndicator();
            view.LoadPostFirstAttachment(record.GetGenuinePostInfo()!, 0, lastSpaceId, 0, "", "");
        }
        return view;
    }

    private float Spread() => (float)(random.NextDouble() * 2 - 1) * postsSpread;

    private GalleryPost2D Spawn()
    {
        var view = pool.Count > 0 ? pool.Pop() : GalleryPost2D.Create(Engine, Transform);
        view.SceneObject.SetActive(true);
        if (!pooledViews.Contains(view)) pooledViews.Add(view);
        return view;
    }

    private void Despawn(GalleryPost2D view)
    {
        // Pushing a view twice would let Spawn give the same view to two posts.
        if (!view || pool.Contains(view)) return;
        view.SceneObject.SetActive(false);
        pool.Push(view);
    }

    private void RequestFrontPage()
    {
        // UpdatePointers gets here on each frame the window touches the end, so the flag holds
        // back repeats until ApplyPage clears it. An empty marker means there is no page to ask
        // for.
        if (frontPageRequested || string.IsNullOrEmpty(forwardMarker)) return;
        Log.Info("requesting another page, tail has reached index " + tail + ". data list count = " + postsData.Count);
        BridgesHandler.Instance.GetPostsList(lastSpaceId, 0, forwardMarker, pageSize, 1);
        frontPageRequested = true;
    }

    private void RequestBackPage()
    {
        if (backPageRequested || string.IsNullOrEmpty(backwardMarker)) return;
        Log.Info("requesting another page, head has reached index 0. data list count = " + postsData.Count);
        BridgesHandler.Instance.GetPostsList(lastSpaceId, 0, backwardMarker, pageSize, -1);
        backPageRequested = true;
    }

    public void GoTolastSeenPost()
    {
        var target = postsData.FirstOrDefault();
        int threshold = 3;
        if (lastViewedPostTracker is { } tracker && tracker.TryGetValue(lastSpaceId, out long seen) && seen != 0 && FindPostInfo(seen) is { } held)
        {
            target = held;
            // Space info stays visible up to three posts past the starting one: a remembered post
            // at index 4 gives 7.
            threshold = postsData.IndexOf(held) + 3;
        }
        spaceInfoVisibilityThresholdIndex = threshold;
        if (target is null || !postViews.TryGetValue(target.Id, out var view)) return;
        FocusOnView(view);
        view.OnFocus();
    }

    public GalleryPostInfo? GetNextPost() => Neighbour(1);
    public GalleryPostInfo? GetPreviousPost() => Neighbour(-1);

    /// <summary>
    /// Clamping makes the last post its own next and the first its own previous, so moving past an
    /// end frames the same post again.
    /// </summary>
    private GalleryPostInfo? Neighbour(int step) =>
        postsData.Count == 0 ? null : postsData[Math.Clamp(currentPostIndex + step, 0, lastPostIndex)];

    /// <summary>
    /// The deleted post's covered view stays until the user moves on. The overloads taking a
    /// callback leave it in place.
    /// </summary>
    public virtual void GoToNextPost() { GoToNextPost(null); ForgetDeletedPost(); }
    public virtual void GoToPreviousPost() { GoToPreviousPost(null); ForgetDeletedPost(); }
    public void GoToNextPost(Action? onComplete) => MoveTo(GetNextPost(), onComplete);
    public void GoToPreviousPost(Action? onComplete) => MoveTo(GetPreviousPost(), onComplete);

    private void MoveTo(GalleryPostInfo? post, Action? onComplete)
    {
        // Only a post with a live view can be moved to; otherwise nothing is remembered and
        // onComplete is not called.
        if (post is null || !postViews.TryGetValue(post.Id, out var view)) return;
        if (lastViewedPostTracker is { } tracker) tracker[lastSpaceId] = post.Id;
        FocusOnView(view, onComplete);
        view.OnFocus();
    }

    private void ForgetDeletedPost()
    {
        if (LastDeletedPost is not { } deleted) return;
        Despawn(deleted);
        // Searches by view, since the record may already be gone from postsData; the keys are
        // copied before the dictionary changes.
        foreach (var key in postViews.Where(p => p.Value == deleted).Select(p => p.Key).ToList()) postViews.Remove(key);
        LastDeletedPost = null;
    }

    public GalleryPostInfo? FindPostInfo(long id) => postsData.FirstOrDefault(p => p.Id == id);
    /// <summary>
    /// Returns a copy, which DeletePost relies on as it removes records from postsData while
    /// looping over the result.
    /// </summary>
    public List<GalleryPostInfo> FindAllPostInfos(long id) => postsData.Where(p => p.DoesMatch(id)).ToList();
    public bool IsPostInView(long id) => postViews.ContainsKey(id);
    public bool IsCurrentPost(long id) => CurrentPostInfo is { } current && current.DoesMatch(id);

    public virtual void LongPostTap(string? text) { }

    public void OnPostBecameVisible(Post post) { }

    private void DeveloperKeys()
    {
        var input = Engine.Input;
        if (input.GetKeyDown("B")) GoToPreviousPost();
        if (input.GetKeyDown("N")) GoToNextPost();
        if (input.GetKeyDown("D") && CurrentPostInfo is { } current) DeletePost(current.Id);
    }

    internal static void ResetStatics()
    {
        lastViewedPostTracker = null;
        OnPostFocus = null;
    }
}
