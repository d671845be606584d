using Brimvale.Platform;

namespace Brimvale;

/// <summary>The posts shown beside each space, by post id.</summary>
public sealed class PerSpacePostsDataLoader : Component
{
    public readonly HashSet<long> shownPosts = new();

    public void DeletePost(long id) => shownPosts.Remove(id);
}
