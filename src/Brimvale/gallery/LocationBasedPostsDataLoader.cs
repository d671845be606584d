/*
 * Fills a strip of post stacks with trending posts from around the main camera. Start and larger
 * camera changes lead to CleanLoad, which empties the page marker and sends a request through
 * BridgesHandler. The reply comes in as JSON, and ApplyTrendings sorts it into
 * trendingPostsGroupsList and draws as many stacks as the pool holds. FixedUpdate then moves
 * stacks from one end of the strip to the other as it scrolls, and asks for the next page near the
 * end. A group's index is its place in trendingPostsGroupsList; taps, pops and recycling look
 * results up by it.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.TrendingPostsModels;

namespace Brimvale;

/// <summary>The spaces world's strip of trending posts around the camera: one stack per space, paged and recycled as it scrolls.</summary>
public sealed class LocationBasedPostsDataLoader : MediaDataLoader
{
    /// <summary>
    /// Compared with squared distances: the camera rect's centre or size must change by more than
    /// about 22.4 units, the root of 500, to cause a reload.
    /// </summary>
    private const float MinimalChangeSquared = 500f;

    public int MaximumPreloadedGroups = 5;
    public int MaximumGroupCapacity = 3;
    public int MaximumGroupsPerRequest = 10;
    public int MaximumPostsPerRequest = 3;
    public float PostsGroupAspectRatio = 1.35f;
    [SetInScene] public SceneObject? LoaderIndicator;
    [SetInScene] public MoveToPosition? cameraController;
    public AppDataContainer? dataContainer;

    private TrendingPostsJsonParser? trendingsParser;
    private readonly List<TrendingPostsResult> trendingPostsGroupsList = new();
    /// <summary>
    /// The rect at the last accepted change, not at the last event, so small moves add up until
    /// they pass the threshold.
    /// </summary>
    private Vector2 lastPosition, lastSize;
    /// <summary>
    /// Empty during a clean load, and again after a reply without a marker, which stops FixedUpdate
    /// from asking for further pages.
    /// </summary>
    private string lastGroupMarker = "";
    /// <summary>
    /// Set by page requests, not by clean loads; it keeps FixedUpdate from asking for the same page
    /// again on the next step.
    /// </summary>
    private bool isFetching;
    /// <summary>
    /// Width of one group in the strip, spacing included, cut to a whole number; PaddingLeft grows
    /// and shrinks by this step.
    /// </summary>
    private int padding;
    private int visibleGroups;
    /// <summary>
    /// Goes up in CleanLoad and down in ApplyTrendings, so that of several overlapping clean loads
    /// just the last reply is drawn.
    /// </summary>
    private int cleanLoads;
    private Action? cameraHandler;

    /// <summary>Space results in strip order, as the groups draw them.</summary>
    public IReadOnlyList<TrendingPostsResult> Results => trendingPostsGroupsList;

    /// <summary>Groups on screen, as the groups have reported them.</summary>
    public int VisibleGroups => visibleGroups;

    /// <summary>Groups in use, in strip order.</summary>
    public IReadOnlyList<MediaSnippetGroup3DController> Groups => snippetGroups;

    /// <summary>
    /// Throws when no group is in use, so FixedUpdate checks the count before it reads either end.
    /// </summary>
    private int firstViewIndex => snippetGroups[0].index;
    private int lastViewIndex => snippetGroups[^1].index;
    private int InterestId => (int)(dataContainer ?? AppManager.Instance.DataContainer).LastInterestID;

    protected override void Awake()
    {
        base.Awake();
        cameraHandler = OnCameraRectChange;
        BaseCamera.OnCameraRectChange += cameraHandler;
    }

    protected override void OnDestroy() => BaseCamera.OnCameraRectChange -= cameraHandler;

    protected override void Start()
    {
        // Must run first: it empties the pool that PreparePostsGroups fills and finds the image
        // loader and rect used below.
        base.Start();
        trendingPostsGroupsList.Clear();
        trendingsParser = new TrendingPostsJsonParser();
        float height = myRect?.SizeDelta.Y ?? 0f;
        // A height of 200 with ratio 1.35 and spacing 10 gives 280. It is worked out once, so a
        // later change of height or spacing is not followed.
        padding = (int)(height * PostsGroupAspectRatio + (hLayoutGroup?.Spacing ?? 0f));
        PreparePostsGroups();
        CleanLoad();
    }

    /// <summary>
    /// Makes the groups and their textures up front, one for the profile image and one per card:
    /// with the defaults, 5 groups of 1 + 3 textures, 20 in all. Scrolling then reuses them.
    /// </summary>
    private void PreparePostsGroups()
    {
        for (int i = 0; i < MaximumPreloadedGroups; i++)
        {
            int logo = (int)imageLoader!.GetExternalTexturePtr();
            var group = CreateSnippetGroup(i);
            group.SetAspectRatio(PostsGroupAspectRatio);
            group.profileImagePtr = logo;
            group.Delegate = this;
            for (int c = 0; c < MaximumGroupCapacity; c++)
                group.MineSnippet((int)imageLoader.GetExternalTexturePtr());
        }
    }

    private void OnCameraRectChange()
    {
        var rect = BaseCamera.CameraRect;
        var centre = rect.center;
        var size = rect.size;
        if (Vector2.DistanceSquared(centre, lastPosition) <= MinimalChangeSquared && Vector2.DistanceSquared(size, lastSize) <= MinimalChangeSquared) return;
        // Tested before the rect is stored, so a move made in another mode still counts at the
        // first change back in normal mode.
        if (Enums.CurrentMode != Enums.Mode.Normal) return;
        lastPosition = centre;
        lastSize = size;
        CleanLoad();
    }

    /// <summary>
    /// Unlike the base version this leaves the old groups on show until the reply arrives, and it
    /// loads even while the strip is hidden.
    /// </summary>
    public override void CleanLoad()
    {
        cleanLoads++;
        lastGroupMarker = "";
        FetchMediaData();
    }

    public override void FetchMediaData()
    {
        var (x, y, radius) = Around();
        BridgesHandler.Instance.GetTrendings(lastGroupMarker, MaximumGroupsPerRequest, InterestId, x, y, radius, MaximumPostsPerRequest);
        // An empty marker means a clean load, which shows no indicator; what follows is for the
        // next page, with the indicator put last in the strip.
        if (lastGroupMarker.Length == 0) return;
        if (LoaderIndicator is not null)
        {
            LoaderIndicator.Transform.SetSiblingIndex(int.MaxValue);
            LoaderIndicator.SetActive(true);
        }
        isFetching = true;
    }

    public override void FetchMorePosts(long spaceId, string? marker)
    {
        var (x, y, radius) = Around();
        BridgesHandler.Instance.GetMorePosts(marker, spaceId, InterestId, x, y, radius, MaximumPostsPerRequest);
    }

    /// <summary>
    /// Whole-number centre and radius for the requests; the radius is the full height of the camera
    /// rect, not half of it.
    /// </summary>
    private static (int X, int Y, int Radius) Around()
    {
        var position = BaseCamera.MainCamera.Transform.Position;
        return ((int)position.X, (int)position.Y, (int)BaseCamera.CameraRect.height);
    }

    /// <summary>
    /// Until Start has made the parser, a reply is dropped.
    /// </summary>
    public void OnTrendingPostsGroupsRecieved(string? json) => trendingsParser?.Parse(json!, ApplyTrendings);

    public void OnMorePostsRecieved(string? json) => trendingsParser?.Parse(json!, ApplyMorePosts);

    private void ApplyTrendings(TrendingPosts reply)
    {
        if (reply.Results is not { Length: > 0 } results) return;
        // One space without an X rejects the whole reply, because the sort below reads X of every
        // result.
        if (results.Any(r => r.Space?.X is null))
        {
            Engine.Log.Error("Trending posts reply has a space without a position; dropped.");
            return;
        }
        // Left to right as the spaces lie in the world. A later page is sorted by itself and
        // appended, not merged into the earlier ones.
        var ordered = results.OrderBy(r => r.Space!.X!.Value).ToList();
        if (lastGroupMarker.Length == 0)
        {
            int n = cleanLoads;
            cleanLoads = n - 1;
            // With three clean loads pending, the replies find n at 3, 2 and 1; the first two are
            // skipped and the third is drawn.
            if (n == 1)
            {
                ResetScrollView();
                // Puts the groups in use back into the pool, from which ShowPostsData takes them
                // again.
                ClearGroups(0f);
                ClearPosts();
                trendingPostsGroupsList.AddRange(ordered);
                visibleGroups = 0;
                ShowPostsData(trendingPostsGroupsList);
                lastGroupMarker = reply.Marker ?? "";
            }
        }
        else
        {
            lastGroupMarker = reply.Marker ?? "";
            // Nothing is drawn here; FixedUpdate sees the longer list and recycles groups into it
            // as the strip scrolls.
            trendingPostsGroupsList.AddRange(ordered);
        }
        LoaderIndicator?.SetActive(false);
        isFetching = false;
    }

    private void ClearPosts()
    {
        trendingPostsGroupsList.Clear();
        if (hLayoutGroup is not null) hLayoutGroup.PaddingLeft = 0f;
    }

    /// <summary>
    /// Stops when the pool runs dry: of 10 results with 5 groups, the first 5 are drawn and the
    /// rest wait for RecycleGroup.
    /// </summary>
    private void ShowPostsData(List<TrendingPostsResult> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (FetchSnippetGroup(i) is not { } group) return;
            RenderTrendingGroup(group, list[i]);
        }
    }

    /// <summary>
    /// Redraws a group from scratch for a result, whatever it showed before; it also undoes the
    /// freeze and the hiding done by ReplaceGroup.
    /// </summary>
    private void RenderTrendingGroup(MediaSnippetGroup3DController group, TrendingPostsResult result)
    {
        group.ReturnAllSnippetsToPool();
        group.UnfreezeGroup();
        group.ShowProfileImage();
        group.ForceShowLink();
        group.spaceId = result.Space!.Id;
        var posts = result.Posts?.Results ?? [];
        int m = Math.Min(posts.Length, MaximumGroupCapacity);
        // OnSnippetPopped goes on from here. Without posts this is -1, so the next post would be
        // number 0.
        if (result.Posts is not null) result.Posts.LastRenderedPostIndex = m - 1;
        for (int v = 0; v < m; v++) RenderPost(group, posts[v], m, v);
        var interest = result.Interest;
        imageLoader!.FetchNativeTexture(result.Space.getLogoURL(interest?.ID ?? 0), ImageSize.medium, group.profileImagePtr,
            result.Space.LogoLastChanged ?? 0, () => group.LoadProfileImage(interest?.GetBackgroundColor() ?? Color.white));
    }

    private void RenderPost(MediaSnippetGroup3DController group, PostsResult post, int count, int viewIndex)
    {
        if (group.FetchSnippet(count, viewIndex, post.Id) is not { } card) return;
        var attachment = post.Attachments is { Length: > 0 } a ? a[0] : null;
        if (attachment?.Type == 2)
        {
            card.EnableVideoIcon();
            if (!attachment.HasThumb) card.StopLoaderAnimation();
        }
        else card.DisableVideoIcon();
        // Comes before the attachment check, so a post without an attachment keeps the
        // placeholder.
        card.LoadPlaceHolderImage();
        if (attachment is null) return;
        imageLoader!.FetchNativeTexture(attachment.BuildURL(post.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ImageSize.medium,
            card.GetImagePtr(), 0, attachment.GetPathHash(), () =>
            {
                if (attachment.Width is > 0 && attachment.Height is > 0) card.LoadImage((int)attachment.Width.Value, (int)attachment.Height.Value);
                else card.LoadImage(128, 128);
            });
    }

    protected override void FixedUpdate()
    {
        if (trendingPostsGroupsList.Count == 0 || snippetGroups.Count == 0 || myRect is null) return;
        // Whole groups scrolled off the left, not counting those already replaced by padding. With
        // padding 280, X at -900 and PaddingLeft 0 this is 3; with 5 groups and 2 visible,
        // hiddenRight is 0 and a group is recycled. PaddingLeft is then 280, the counts become 2
        // and 1, and the strip rests. The margin of one on both sides keeps a group from jumping
        // back and forth.
        int hiddenLeft = padding == 0 ? 0 : (int)(-myRect.AnchoredPosition.X - (hLayoutGroup?.PaddingLeft ?? 0f)) / padding;
        int hiddenRight = snippetGroups.Count - hiddenLeft - visibleGroups;
        if (hiddenLeft > hiddenRight + 1)
        {
            if (lastViewIndex < trendingPostsGroupsList.Count - 1) RecycleGroup(lastViewIndex);
            else if (lastGroupMarker.Length > 0 && !isFetching) FetchMediaData();
        }
        else if (hiddenLeft < hiddenRight - 1 && firstViewIndex != 0)
        {
            ReturnGroup(firstViewIndex);
        }
    }

    /// <summary>
    /// Shows the next result at the right end. A pooled group is used first; when there is none,
    /// the leftmost group moves over and PaddingLeft takes up its width, so the others keep their
    /// place on screen.
    /// </summary>
    private void RecycleGroup(int lastIndex)
    {
        int i = lastIndex + 1;
        var group = FetchSnippetGroup(i);
        if (group is null)
        {
            group = snippetGroups[0];
            snippetGroups.RemoveAt(0);
            snippetGroups.Add(group);
            if (hLayoutGroup is not null) hLayoutGroup.PaddingLeft += padding;
        }
        group.Transform.SetSiblingIndex(int.MaxValue);
        group.index = i;
        RenderTrendingGroup(group, trendingPostsGroupsList[i]);
    }

    /// <summary>
    /// The reverse of RecycleGroup: the rightmost group moves to the left end and takes back one
    /// step of padding. The caller makes sure firstIndex is not 0.
    /// </summary>
    private void ReturnGroup(int firstIndex)
    {
        var group = snippetGroups[^1];
        snippetGroups.RemoveAt(snippetGroups.Count - 1);
        snippetGroups.Insert(0, group);
        group.Transform.SetSiblingIndex(0);
        group.index = firstIndex - 1;
        if (hLayoutGroup is not null) hLayoutGroup.PaddingLeft -= padding;
        RenderTrendingGroup(group, trendingPostsGroupsList[group.index]);
    }

    /// <summary>
    /// Replaces a popped card with the next post of the same space, going round to the first after
    /// the last. With 5 posts and 2 last drawn, pops draw 3, then 4, then 0; drawing 4, the last
    /// one held, also asks for more if there is a marker.
    /// </summary>
    public override void OnSnippetPopped(MediaSnippetGroup3DController postsGroup, MediaSnippet3DController snip)
    {
        var result = trendingPostsGroupsList[postsGroup.index];
        var posts = result.Posts?.Results ?? [];
        int n = posts.Length;
        int r = result.Posts?.LastRenderedPostIndex ?? 0;
        if (r > n - 1 || n <= MaximumGroupCapacity) return;
        int next = (r + 1) % n;
        RenderPost(postsGroup, posts[next], MaximumGroupCapacity, snip.GetViewIndex());
        if (result.Posts!.Marker is not null && next == n - 1) FetchMorePosts(result.Space!.Id, result.Posts.Marker);
        result.Posts.LastRenderedPostIndex = next;
    }

    private void ApplyMorePosts(TrendingPosts reply)
    {
        if (reply.Results is not { Length: > 0 } results) return;
        var first = results[0];
        long space = first.Space?.Id ?? 0;
        // Looked up by space id, since a clean load may have replaced the list after the request
        // was sent.
        int at = trendingPostsGroupsList.FindIndex(e => e.Space?.Id == space);
        if (at < 0)
        {
            Engine.Log.Info("OnMorePosts : Can't find the group index.");
            return;
        }
        var entry = trendingPostsGroupsList[at];
        entry.Posts ??= new Posts();
        entry.Posts.Results = [.. entry.Posts.Results ?? [], .. first.Posts?.Results ?? []];
        // A missing marker ends the paging for this space.
        entry.Posts.Marker = first.Posts?.Marker;
        Engine.Log.Info("OnMorePosts : Everything has worked well, unfreezing the group...");
        snippetGroups.Find(g => g.spaceId == space)?.UnfreezeGroup();
    }

    /// <summary>
    /// Empties the group and draws the same result again after a second, starting from its first
    /// posts.
    /// </summary>
    public override void ReplaceGroup(int index)
    {
        if (FindGroupByViewIndex(index) is not { } group) return;
        if (trendingPostsGroupsList.Find(e => e.Space?.Id == group.spaceId) is not { } entry) return;
        group.FreezeGroup();
        group.ReturnAllSnippetsToPool();
        group.HideProfileImage();
        group.ForceHideLink();
        StartCoroutine(After(1f, () => RenderTrendingGroup(group, entry)));
    }

    public override void ClearGroup(int index, float delay)
    {
        // Both lookups come before the base call, which takes the group out of use, where it could
        // no longer be found.
        var group = FindGroupByViewIndex(index);
        var entry = group is null ? null : trendingPostsGroupsList.Find(e => e.Space?.Id == group.spaceId);
        base.ClearGroup(index, delay);
        if (entry is not null) trendingPostsGroupsList.Remove(entry);
    }

    public override void ResetScrollView()
    {
        base.ResetScrollView();
        if (hLayoutGroup is null) return;
        // The padding stands for groups recycled off the left, so it goes back to zero together
        // with the scroll position.
        hLayoutGroup.PaddingLeft = 0f;
        hLayoutGroup.Enabled = false;
        hLayoutGroup.Enabled = true;
    }

    public override void Hide()
    {
        base.Hide();
        foreach (var group in snippetGroups) group.ForceHideLink();
    }

    public override void Show()
    {
        base.Show();
        foreach (var group in snippetGroups) group.ForceShowLink();
    }

    public override void OnPostTap(int groupIndex, long postId)
    {
        var result = trendingPostsGroupsList[groupIndex];
        BridgesHandler.Instance.ShowPost(postId, result.Interest?.ID ?? 0, result.Space!.Id);
    }

    public override void OnProfileImageTap(int groupIndex)
    {
        if (cameraController is null) return;
        var space = trendingPostsGroupsList[groupIndex].Space!;
        StartCoroutine(cameraController.Move(new Vector3(space.X ?? 0, space.Y ?? 0, space.Z),
            () => BaseCamera.MainCamera.SceneObject.SendMessage("EnableTargetLock")));
    }

    public override void OnPostsGroupBecameVisible(int index) => visibleGroups++;

    /// <summary>
    /// Has to pair with the call above, as FixedUpdate works out hiddenRight from this count.
    /// </summary>
    public override void OnPostsGroupBecameInvisible(int postsGroupIndex) => visibleGroups--;

    /// <summary>
    /// An unknown space gives zero, the same answer as for a space at the origin.
    /// </summary>
    public Vector3 GetCorrespondingSpacePosition(long spaceId)
    {
        // Asked by every stack every frame: a plain loop, no closure.
        foreach (var entry in trendingPostsGroupsList)
            if (entry.Space is { } space && space.Id == spaceId) return new Vector3(space.X ?? 0, space.Y ?? 0, space.Z);
        return Vector3.Zero;
    }
}
