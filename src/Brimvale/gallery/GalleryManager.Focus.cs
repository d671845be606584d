using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

public partial class GalleryManager
{
    public ReactionViewController? CurrentPostReaction => CurrentView?.reactionViewController;

    /// <summary>The view a running focus move heads for; the camera still counts the post it leaves as current.</summary>
    private GalleryPost2D? focusTarget;
    private int focusMoves;

    /// <summary>
    /// What the display's buttons act on: the post the display shows, which is the one coming to the front while a
    /// move runs, else the current post.
    /// </summary>
    public ReactionViewController? FocusedPostReaction =>
        focusTarget is { } view && view.SceneObject.ActiveInHierarchy && view.myPostInfo is { } info && postViews.TryGetValue(info.Id, out var held) && held == view
            ? view.reactionViewController
            : CurrentPostReaction;

    private void FocusOnView(GalleryPost2D view, Action? onComplete = null) =>
        FocusOn(view.WorldPosition, view.Width, view.Height, onComplete, view);

    /// <summary>
    /// Wide posts are framed by width across the horizontal view, tall ones by height. A window wider than a wide post
    /// would cut its top and bottom off: the camera then stands back until the post's height fits too.
    /// </summary>
    public float GetCameraPostDistance(float width, float height)
    {
        var cam = Camera.main;
        float fov = cam?.FieldOfView ?? 60f;
        float vertical = fov * MathF.PI / 180f;
        if (width / height < 0.9f) return Distance(verticalMarginMultiplayer * height, vertical);
        float across = Distance(horizontalMarginMultiplayer * width, cam is not null ? GetHorizontalAngleInRad(cam) : HorizontalAngle(fov, 1f));
        return MathF.Max(across, Distance(horizontalMarginMultiplayer * height, vertical));
    }

    private static float Distance(float size, float angle) => size * 0.5f / MathF.Tan(angle * 0.5f);

    /// <summary>
    /// The deepest the camera may go: where the last held post is framed (its view's distance when it is live), none
    /// while nothing is held.
    /// </summary>
    public float? CorridorEnd
    {
        get
        {
            if (postsData.Count == 0) return null;
            var last = postsData[^1];
            if (postViews.TryGetValue(last.Id, out var view)) return view.WorldPosition.Z - GetCameraPostDistance(view.Width, view.Height);
            return postsMinRange + distanceBetweenPosts * (postsData.Count - 1);
        }
    }

    public static float GetHorizontalAngleInRad(Camera camera) => HorizontalAngle(camera.FieldOfView, camera.Aspect);

    private static float HorizontalAngle(float fov, float aspect) => 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 180f * 0.5f) * aspect);

    public void FocusOnPost(Vector3 position, float width, float height) => FocusOnPost(position, width, height, null);

    public void FocusOnPost(Vector3 position, float width, float height, Action? onComplete) =>
        FocusOn(position, width, height, onComplete, null);

    /// <summary>Where the camera stands framing a post, on the screen size it was framed for.</summary>
    private readonly record struct Framing(Vector3 Position, float Width, float Height, Vector3 Camera, Vector2 Screen);

    private Framing? framed;

    private Vector3 FramingCamera(Vector3 position, float width, float height)
    {
        float d = GetCameraPostDistance(width, height);
        extremeRange = d > distanceBetweenPosts ? distanceBetweenPosts : 0;
        return new Vector3(position.X, position.Y - verticalShift, position.Z - d);
    }

    /// <summary>
    /// A window of another size (or shape) frames the post the camera stands at anew, at once: framed for the old one,
    /// a wide post would run off the sides of a narrower window.
    /// </summary>
    private void KeepFramingOnResize()
    {
        if (framed is not { } f || Engine.Input.ScreenSize == f.Screen || Camera.main is not { } cam) return;
        framed = null;
        if (focusTarget is not null || Vector3.DistanceSquared(cam.Transform.Position, f.Camera) > 1e-4f) return;
        var at = FramingCamera(f.Position, f.Width, f.Height);
        cam.Transform.Position = at;
        framed = f with { Camera = at, Screen = Engine.Input.ScreenSize };
    }

    private void FocusOn(Vector3 position, float width, float height, Action? onComplete, GalleryPost2D? view)
    {
        var target = FramingCamera(position, width, height);
        // A move started over a running one replaces it: only the last move's end forgets its target.
        int move = ++focusMoves;
        focusTarget = view;
        framed = null;
        void Done()
        {
            if (move == focusMoves)
            {
                focusTarget = null;
                framed = new Framing(position, width, height, target, Engine.Input.ScreenSize);
            }
            SafeRaise.Each(onComplete, "GalleryManager focus completion");
            if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.SetTouchEnabled();
            if (Enums.CurrentMode == Enums.Mode.Gallery) OpenNativeVideoPlayer();
            SafeRaise.Each(OnPostFocus, "GalleryManager OnPostFocus");
        }
        if (MoveAndZoom.IsInitialize && MoveAndZoom.Instance.Current is not null)
        {
            // Stopping the rig's zoom reports a zoom's end: this move is already the answer to it.
            focusStarting = true;
            try { MoveAndZoom.Instance.StopZoom(); }
            finally { focusStarting = false; }
            MoveAndZoom.Instance.SetTouchDisabled();
            MoveAndZoom.Instance.CameraPositionTween(target, transitionSpeed, Done);
        }
        else
        {
            if (Camera.main is { } cam) cam.Transform.Position = target;
            Done();
        }
    }

    private bool focusStarting;

    /// <summary>
    /// After a zoom inside the corridor, the camera moves to frame the post it stopped at, which comes into focus;
    /// false (nothing done) at the entrance, where the corridor is looked at from afar, or with no post there.
    /// </summary>
    public bool SettleOnCurrentPost()
    {
        if (focusStarting || Camera.main is not { } cam || cam.Transform.Position.Z < postsMinRange - distanceBetweenPosts) return false;
        if (CurrentPostInfo is not { } post || !postViews.ContainsKey(post.Id)) return false;
        MoveTo(post, null);
        return true;
    }

    public void OpenNativeVideoPlayer()
    {
        if (ParentManager is not null && ParentManager && ParentManager.IsTutorialOn()) return;
        CurrentView?.PlayVideo();
    }

    public virtual void PostTap(PostTapArgs args)
    {
        if (args is not GalleryPostTapArgs tap) return;
        float z = Camera.main is { } cam ? cam.Transform.Position.Z : 0;
        if (z < postsMinRange - distanceBetweenPosts || CurrentPostInfo is not { } current || current.Id != tap.PostId)
        {
            if (postViews.TryGetValue(tap.PostId, out var view)) FocusOnView(view);
            else FocusOnPost(tap.Position, tap.Width, tap.Height);
        }
        else if (!tap.IsVideo && !tap.WasDeleted)
            CurrentPostReaction?.FullPost();
    }

    public void OpenProfile()
    {
        if ((RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance.GetMiddleSpaceInfo()?.spaceModel : null) is { } model)
            BridgesHandler.Instance.OpenSpaceProfile(new SpaceEntity { uniqueId = model.spaceId });
    }

    public void LikePost(long postId, int userLikesCount)
    {
        foreach (var record in FindAllPostInfos(postId))
        {
            if (record.Id == postId) record.SetMyLikeData(userLikesCount);
            if (record.IsSharedPost && record.SharedPost is { } source) source.SetMyLikeData(userLikesCount);
        }
        RefreshReactionsOf(postId);
    }

    public void DislikePost(long postId, int userDislikesCount)
    {
        foreach (var record in FindAllPostInfos(postId)) record.GetGenuinePostInfo()?.SetMyDislikeData(userDislikesCount);
        RefreshReactionsOf(postId);
    }

    private void RefreshReactionsOf(long postId)
    {
        if (IsCurrentPost(postId)) GalleryHUDViewModel?.RefreshReactionPanel(CurrentPostInfo, CurrentPostReaction);
    }

    public void FavoritePost(long postId) => SetFavorite(postId, true);
    public void UnfavoritePost(long postId) => SetFavorite(postId, false);

    private void SetFavorite(long postId, bool state)
    {
        var record = FindPostInfo(postId);
        if (record is not null) record.IsFavorite = state;
        if (IsCurrentPost(postId)) GalleryHUDViewModel?.RefreshReactionPanel(record, CurrentPostReaction);
    }

    public void UpdateCommentsCount(long postId, int commentsCount) => UpdateCount(postId, commentsCount, (r, n) => r.CommentsCount = n, true);
    public void UpdateSharesCount(long postId, int sharesCount) => UpdateCount(postId, sharesCount, (r, n) => r.SharesCount = n, false);

    private void UpdateCount(long postId, int n, Action<GalleryPostInfo, long> set, bool comments)
    {
        foreach (var record in FindAllPostInfos(postId))
            if (record.GetGenuinePostInfo() is { } genuine) set(genuine, n);
        if (!IsCurrentPost(postId)) return;
        if (comments) GalleryHUDViewModel?.ShowCommentsCount(n);
        else GalleryHUDViewModel?.ShowSharesCount(n);
    }

    public void DeletePost(long postId)
    {
        bool wasCurrent = IsCurrentPost(postId);
        foreach (var record in FindAllPostInfos(postId))
        {
            record.WasDeleted = true;
            if (postViews.TryGetValue(record.Id, out var view))
            {
                view.CoverPost();
                if (wasCurrent)
                {
                    GalleryHUDViewModel?.HideReactionPanel();
                    BridgesHandler.Instance.StopVideo();
                }
                LastDeletedPost = view;
            }
            postsData.Remove(record);
        }
        DespawnRange(head, tail);
    }

    /// <summary>Reopening the space of a deleted remembered post starts from its first post.</summary>
    public static void ResetSpaceLastViewedPost(long postId)
    {
        if (lastViewedPostTracker is null) return;
        foreach (var (space, post) in lastViewedPostTracker)
        {
            if (post != postId) continue;
            lastViewedPostTracker[space] = 0;
            return;
        }
    }
}
