/*
 * Turns presses on one post into calls to the host through BridgesHandler and keeps the user's own
 * counts beside them. UpdatePostInfo must supply a record first, since without one the actions
 * return at once. A shared post carries a second record, the post it shares, with its own pair of
 * counts. Like, Dislike, SetFavorite, Comment and Share all end in LockFullPost, which for half a
 * second keeps FullPost from opening the post.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The user's reactions to one view's post: up to five likes or dislikes, favourite, comment, share.</summary>
public sealed class ReactionViewController : Component
{
    public const int MaxReactions = 5;

    public GalleryPostInfo? postInfo;
    public GalleryPostInfo? genuinePostInfo;
    public GalleryPostInfo? originalPostInfo;
    public int mylikes;
    public int mydislikes;
    public int myOriginalLikes;
    public int myOriginalDislikes;
    public bool fullPostLocked;

    private Routine? unlock;

    public void UpdatePostInfo(GalleryPostInfo? record)
    {
        // A missing or deleted record leaves the earlier one and its counts in place.
        if (record is null || record.WasDeleted) return;
        postInfo = record;
        originalPostInfo = record.GetSharedPost();
        genuinePostInfo = record.GetGenuinePostInfo();
        if (record.IsSharedPost && originalPostInfo is null) return;
        Take(record.Reactions, ref mylikes, ref mydislikes);
        if (originalPostInfo is not null) Take(originalPostInfo.Reactions, ref myOriginalLikes, ref myOriginalDislikes);
    }

    private static void Take(ReactionGroupInfo? reactions, ref int likes, ref int dislikes)
    {
        // An absent group leaves its count unchanged instead of setting it to zero.
        if (reactions?.Likes is { } l) likes = l.myCount;
        if (reactions?.Dislikes is { } d) dislikes = d.myCount;
    }

    public void Like()
    {
        if (postInfo is null) return;
        // Likes and dislikes exclude each other, so the dislikes go even when the likes are
        // already at the limit and nothing is sent.
        mydislikes = myOriginalDislikes = 0;
        if (postInfo.IsGenuine() && mylikes < MaxReactions)
        {
            mylikes++;
            postInfo.SetMyLikeData(mylikes);
            BridgesHandler.Instance.LikePost(postInfo.Id, mylikes);
        }
        // Tested separately from the genuine case, so a record that passes both tests sends two
        // likes, one under each id.
        if (postInfo.IsSharedPost && originalPostInfo is not null && myOriginalLikes < MaxReactions)
        {
            myOriginalLikes++;
            originalPostInfo.SetMyLikeData(myOriginalLikes);
            BridgesHandler.Instance.LikePost(originalPostInfo.Id, myOriginalLikes);
        }
        LockFullPost();
    }

    /// <summary>The first press after likes only takes the likes back; later presses add dislikes.</summary>
    public void Dislike()
    {
        if (postInfo is null) return;
        if (postInfo.IsGenuine()) DislikeOne(postInfo, ref mydislikes, ref mylikes);
        else if (originalPostInfo is not null) DislikeOne(originalPostInfo, ref myOriginalDislikes, ref myOriginalLikes);
        LockFullPost();
    }

    /// <summary>
    /// Example: with 3 likes and no dislikes, the first press sends 0 and clears the likes; the
    /// second sends 1. After the fifth dislike nothing more is sent. The likes are cleared last
    /// because the test above needs their old value.
    /// </summary>
    private static void DislikeOne(GalleryPostInfo record, ref int dislikes, ref int likes)
    {
        if (dislikes < MaxReactions)
        {
            if (likes == 0)
            {
                dislikes++;
                record.SetMyDislikeData(dislikes);
            }
            BridgesHandler.Instance.DisLikePost(record.Id, dislikes);
        }
        likes = 0;
    }

    public void SetFavorite(bool state)
    {
        if (postInfo is null) return;
        if (state) BridgesHandler.Instance.FavoritePost(postInfo.Id);
        else BridgesHandler.Instance.UnFavoritePost(postInfo.Id);
        postInfo.IsFavorite = state;
        LockFullPost();
    }

    public void Comment() => Send(BridgesHandler.Instance.CommentOnPost);

    public void Share() => Send(BridgesHandler.Instance.SharePost);

    private void Send(Action<long> call)
    {
        if (postInfo is null) return;
        call(postInfo.Id);
        LockFullPost();
    }

    public void LockFullPost()
    {
        // Stopping the earlier timer makes the half second run from the latest reaction; otherwise
        // the older one would unlock too soon.
        if (unlock is not null) StopCoroutine(unlock);
        fullPostLocked = true;
        unlock = SceneObject.ActiveInHierarchy ? StartCoroutine(UnlockLater()) : null;
    }

    private IEnumerator UnlockLater()
    {
        yield return new WaitForSeconds(0.5f);
        UnlockFullPost();
    }

    public void UnlockFullPost()
    {
        fullPostLocked = false;
        unlock = null;
    }

    public void FullPost()
    {
        if (fullPostLocked || postInfo is null) return;
        // For a shared post the attachments are read from the post it shares, but the host is
        // asked to show the sharing post's own id.
        var shown = postInfo.IsSharedPost ? originalPostInfo : postInfo;
        if (shown?.Attachments is { Length: > 0 } attachments && attachments[0].Type == 1)
            BridgesHandler.Instance.ShowPost(postInfo.Id, 0, 0);
    }
}
