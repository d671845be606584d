using Brimvale.Platform;

namespace Brimvale;

/// <summary>One open gallery of a space's posts; the host's reactions and counts land here.</summary>
public sealed class GalleryManager : Component
{
    public sealed class PostState
    {
        public bool deleted;
        public bool favorite;
        public int likes;
        public int dislikes;
        public int comments;
        public int shares;
    }

    private static readonly Dictionary<long, long> lastViewedPostBySpace = new();

    public readonly Dictionary<long, PostState> posts = new();

    public static void SetLastViewedPost(long spaceId, long postId) => lastViewedPostBySpace[spaceId] = postId;

    public static long LastViewedPost(long spaceId) => lastViewedPostBySpace.GetValueOrDefault(spaceId);

    public static void ResetSpaceLastViewedPost(long postId)
    {
        foreach (var space in lastViewedPostBySpace.Where(p => p.Value == postId).Select(p => p.Key).ToList())
            lastViewedPostBySpace[space] = 0;
    }

    public void DeletePost(long postId) => Post(postId).deleted = true;
    public void FavoritePost(long postId) => Post(postId).favorite = true;
    public void UnfavoritePost(long postId) => Post(postId).favorite = false;
    public void LikePost(long postId, int userLikesCount) => Post(postId).likes = userLikesCount;
    public void DislikePost(long postId, int userDislikesCount) => Post(postId).dislikes = userDislikesCount;
    public void UpdateCommentsCount(long postId, int commentsCount) => Post(postId).comments = commentsCount;
    public void UpdateSharesCount(long postId, int sharesCount) => Post(postId).shares = sharesCount;

    internal static void ResetStatics() => lastViewedPostBySpace.Clear();

    private PostState Post(long postId) => posts.TryGetValue(postId, out var p) ? p : posts[postId] = new PostState();
}
