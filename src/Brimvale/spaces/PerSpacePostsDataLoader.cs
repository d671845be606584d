using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Owner of the posts beside interesting spaces: one post object per space shown, made ahead from a template and
/// returned to the prepared ones when the space leaves; receiver of their taps.
/// </summary>
public sealed class PerSpacePostsDataLoader : Singleton<PerSpacePostsDataLoader>, IPostTouchEventsHandler
{
    public Template? postTemplate;
    public SpacesGridLoader? SpacesLoader;
    public Transform? PostsPool;
    public int MaximumPreloadedPosts = 10;

    private List<Post> preparedPosts = new();
    private Dictionary<long, Post> sqauresPostsTable = new();
    private SpacesManger? subscribedManager;
    // The manager of the grid whose spaces the handed-out posts stand beside.
    private SpacesManger? followedManager;

    public int PreparedCount => preparedPosts.Count;

    protected override void OnAwake()
    {
        preparedPosts = new List<Post>(MaximumPreloadedPosts);
        sqauresPostsTable = new Dictionary<long, Post>();
        SpacesLoader ??= Engine.FindObjectOfType<SpacesGridLoader>();
        ImageLoadingUtil.GetInstance();
        for (int i = 0; i < MaximumPreloadedPosts; i++)
        {
            if (MakePost() is { } post) preparedPosts.Add(post);
        }
    }

    protected override void OnEnable()
    {
        if (SpacesLoader is not null) SpacesLoader.OnGridBuilt += FollowGrid;
        FollowGrid();
    }

    protected override void OnDisable()
    {
        if (SpacesLoader is not null) SpacesLoader.OnGridBuilt -= FollowGrid;
        Subscribe(null);
    }

    /// <summary>
    /// The grid is rebuilt on every return from buy mode: the old grid's spaces left the world without a removal
    /// event, so their posts go now, and removals are heard from the grid in use.
    /// </summary>
    private void FollowGrid()
    {
        var manager = SpacesLoader?.GetSpacesManager();
        if (!ReferenceEquals(manager, followedManager))
        {
            foreach (long id in sqauresPostsTable.Keys.ToList())
                if (manager?.GetSpace(id) is null) ReturnPostToPool(id);
            followedManager = manager;
        }
        Subscribe(manager);
    }

    private void Subscribe(SpacesManger? manager)
    {
        if (ReferenceEquals(manager, subscribedManager)) return;
        if (subscribedManager is not null) subscribedManager.OnSpacesIdsRemoved -= CleanUnneededPosts;
        subscribedManager = manager;
        if (manager is not null) manager.OnSpacesIdsRemoved += CleanUnneededPosts;
    }

    public Post? FetchPost(SpaceEntity space, Color color, bool isSpecial)
    {
        if (space.lastPostInfo is not { } last) return null;
        if (!sqauresPostsTable.TryGetValue(space.uniqueId, out var post))
        {
            if (preparedPosts.Count > 0)
            {
                post = preparedPosts[0];
                preparedPosts.RemoveAt(0);
            }
            else post = MakePost();
            if (post is null) return null;
            sqauresPostsTable[space.uniqueId] = post;
        }
        var location = SpaceObjectUtilities.GetEntityPosition(space);
        CreatePost(last, space.interestId, space.uniqueId, space.logoId, space.thumbVer.ToString(CultureInfo.InvariantCulture), space.imageType, location, color, post);
        post.SetSpecial(isSpecial);
        return post;
    }

    public void CreatePost(PostInfo postInfo, long interestId, long spaceId, long logoId, string? logoLastChanged, string? logoExtension,
        Vector3 location, Color color, Post post)
    {
        post.PinToLocationInWorldSpace(location);
        post.SetColor(color);
        post.Transform.SetParent(Transform, false);
        post.Transform.LocalScale = Vector3.One;
        post.Transform.LocalPosition = Vector3.Zero;
        post.SceneObject.SetActive(true);
        post.LoadPostFirstAttachment(postInfo, interestId, spaceId, logoId, logoLastChanged, logoExtension);
    }

    public IEnumerator CreatePostDelayed(PostInfo postInfo, long interestId, long spaceId, long logoId, string? logoLastChanged,
        string? logoExtension, Vector3 location, Color color, Post post)
    {
        yield return new WaitForSeconds(2f);
        CreatePost(postInfo, interestId, spaceId, logoId, logoLastChanged, logoExtension, location, color, post);
    }

    public void HidePosts(bool hide) => SceneObject.SetActive(!hide);

    public void DeletePost(long id)
    {
        foreach (var post in sqauresPostsTable.Values)
        {
            if (post.PostId == id) post.FreeTextureMemory();
        }
    }

    public void CleanUnneededPosts(List<long> ids)
    {
        _ = SpacesWebsocketDataSource.Instance;
        foreach (long id in ids) ReturnPostToPool(id);
    }

    /// <summary>
    /// The space left: its post frees its image and goes back to the prepared ones, first in line, so a space that
    /// comes straight back gets it again and the posts alive stay as many as the spaces shown.
    /// </summary>
    public void ReturnPostToPool(long id)
    {
        if (!sqauresPostsTable.Remove(id, out var post)) return;
        post.FreeTextureMemory();
        if (!post) return;
        if (post.MySpace is { } space && ReferenceEquals(space.Post, post)) space.Post = null;
        post.MySpace = null;
        post.SceneObject.SetActive(false);
        post.Transform.SetParent(PostsPool, false);
        preparedPosts.Insert(0, post);
    }

    public void PostTap(PostTapArgs args) => BridgesHandler.Instance.ShowPost(args.PostId, args.InterestId, args.SpaceId);

    public void LongPostTap(string json) => BridgesHandler.Instance.ShowPostPopup(json);

    public void OnPostBecameVisible(Post post) { }

    public void ScatterRandomImages()
    {
        for (int i = 0; i < MaximumPreloadedPosts; i++) FetchPost(new SpaceEntity(), Color.white, false);
    }

    private Post? MakePost()
    {
        var made = Engine.Instantiate(postTemplate ?? QuadPostTemplate.Default, PostsPool);
        if (made.GetComponent<Post>() is not { } post) return null;
        post.Delegate = this;
        made.SetActive(false);
        return post;
    }
}
