/*
 * Keeps the stacks of a horizontal strip in two lists, a pool of inactive groups and the groups in
 * use, and slides the strip in and out. CreateSnippetGroup adds to the pool, FetchSnippetGroup
 * moves a group into use, and ClearGroup and ClearGroups move groups back. A derived loader
 * supplies FetchMediaData and overrides the hooks it needs. Its Start must call the base Start
 * before making groups, because that empties both lists and finds the components the other methods
 * use.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A horizontal strip of post stacks: the pool of groups, the groups in use, the slide in and out, the hooks groups call.</summary>
public abstract class MediaDataLoader : Component
{
    [SetInScene] public Template? SnippetGroupTemplate;

    protected readonly List<MediaSnippetGroup3DController> snippetGroupsPool = new();
    /// <summary>
    /// New groups join at the end; a derived class that moves groups on screen has to reorder this
    /// list to match.
    /// </summary>
    protected readonly List<MediaSnippetGroup3DController> snippetGroups = new();
    protected ImageLoadingUtil? imageLoader;
    protected HorizontalLayoutGroup? hLayoutGroup;
    protected RectTransform? myRect;
    protected CanvasGroup? alphaController;
    protected ScrollRect? scrollRect;

    /// <summary>
    /// Changes as soon as Hide or Show is called, while the slide is still running.
    /// </summary>
    protected bool hidden { get; private set; }

    protected override void Awake() => scrollRect = Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>();

    protected override void Start()
    {
        snippetGroupsPool.Clear();
        snippetGroups.Clear();
        imageLoader = ImageLoadingUtil.GetInstance();
        myRect = GetComponent<RectTransform>();
        alphaController = GetComponent<CanvasGroup>();
        hLayoutGroup = GetComponent<HorizontalLayoutGroup>();
    }

    public virtual void OnProfileImageTap(int groupIndex) { }

    public virtual void OnPostTap(int groupIndex, long index) { }

    public virtual void OnPostSlideUp(int groupIndex, int postIndex, int remainingPosts) { }

    public virtual void OnPostsGroupBecameInvisible(int postsGroupIndex) => Engine.Log.Info($"{postsGroupIndex} indexed posts group has become invisible!");

    public virtual void OnPostsGroupBecameVisible(int index) => Engine.Log.Info($"{index} indexed posts group has become visible!");

    /// <summary>
    /// Does nothing while hidden; otherwise the fetch waits one second, the same delay that is
    /// handed to the groups being cleared.
    /// </summary>
    public virtual void CleanLoad()
    {
        if (hidden) return;
        ClearGroups(1f);
        StartCoroutine(After(1f, FetchMediaData));
    }

    public virtual void Hide()
    {
        StartCoroutine(MoveVertically(0.2f, -300f, true));
        hidden = true;
    }

    public virtual void Show()
    {
        StartCoroutine(MoveVertically(0.2f, 100f, false));
        hidden = false;
    }

    public abstract void FetchMediaData();

    public virtual void FetchMorePosts(long spaceId, string? marker) { }

    /// <summary>
    /// An index that no group in use carries is ignored. The group joins the end of the pool, so it
    /// is reused after those already waiting.
    /// </summary>
    public virtual void ClearGroup(int index, float delay)
    {
        if (FindGroupByViewIndex(index) is not { } group) return;
        snippetGroupsPool.Add(group);
        snippetGroups.Remove(group);
        group.SceneObject.SetActive(false);
        group.ResetAndAnimate(delay);
    }

    public virtual void ClearGroups(float delay)
    {
        foreach (var group in snippetGroups)
        {
            snippetGroupsPool.Add(group);
            group.SceneObject.SetActive(false);
            group.ResetAndAnimate(delay);
        }
        // Emptied after the loop, since removing groups inside the foreach would make it throw.
        snippetGroups.Clear();
    }

    public virtual void ResetScrollView()
    {
        // A glide still running would carry the strip off its start again.
        if (scrollRect is not null) scrollRect.Velocity = Vector2.Zero;
        // Y is kept, because the slide in MoveVertically sets it.
        if (myRect is not null) myRect.AnchoredPosition = new Vector2(0f, myRect.AnchoredPosition.Y);
    }

    public virtual void OnSnippetPopped(MediaSnippetGroup3DController postsGroup, MediaSnippet3DController snip) { }

    public virtual void ReplaceGroup(int index) { }

    /// <summary>
    /// Searches by the index a group carries, not by its position in the list; after recycling, the
    /// first group in use may carry index 3.
    /// </summary>
    public virtual MediaSnippetGroup3DController? FindGroupByViewIndex(int index)
    {
        foreach (var group in snippetGroups)
            if (group.index == index) return group;
        return null;
    }

    /// <summary>
    /// The new group waits inactive in the pool until FetchSnippetGroup gives it an index. Throws
    /// when no template is set.
    /// </summary>
    protected MediaSnippetGroup3DController CreateSnippetGroup(int index)
    {
        var made = Engine.Instantiate(SnippetGroupTemplate ?? throw new InvalidOperationException("The strip has no group template."), Transform);
        var group = made.GetComponent<MediaSnippetGroup3DController>() ?? made.AddComponent<MediaSnippetGroup3DController>();
        snippetGroupsPool.Add(group);
        made.SetActive(false);
        return group;
    }

    /// <summary>
    /// Takes the group that has waited longest, or returns null when the pool is empty, which
    /// callers must handle. Position and scale are reset because a reused group may still have
    /// those of its last use.
    /// </summary>
    protected MediaSnippetGroup3DController? FetchSnippetGroup(int index)
    {
        if (snippetGroupsPool.Count == 0) return null;
        var group = snippetGroupsPool[0];
        group.index = index;
        snippetGroups.Add(group);
        snippetGroupsPool.RemoveAt(0);
        group.Transform.LocalPosition = Vector3.Zero;
        group.Transform.LocalScale = Vector3.One;
        group.SceneObject.SetActive(true);
        return group;
    }

    /// <summary>
    /// Moves the strip to endY over timeSpan seconds, keeping the X it had at the start. The strip
    /// is opaque during the slide, and hiding turns it transparent only at the end.
    /// </summary>
    protected IEnumerator MoveVertically(float timeSpan, float endY, bool hide)
    {
        if (myRect is null) yield break;
        float elapsed = 0f, t = 0f;
        var start = myRect.AnchoredPosition;
        var end = new Vector2(start.X, endY);
        if (alphaController is not null) alphaController.Alpha = 1f;
        // The exact comparison works because Clamp returns exactly 1 once the time is up. With a
        // span of 0.2 and frames of 0.1, t is 0, 0.5 and 1, so the end position is reached.
        while (t != 1f)
        {
            t = Math.Clamp(elapsed / timeSpan, 0f, 1f);
            myRect.AnchoredPosition = Vector2.Lerp(start, end, t);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        if (alphaController is not null) alphaController.Alpha = hide ? 0f : 1f;
    }

    /// <summary>
    /// Has to be passed to StartCoroutine; calling it alone runs nothing.
    /// </summary>
    protected static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
