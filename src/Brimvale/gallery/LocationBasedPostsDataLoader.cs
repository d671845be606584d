using Brimvale.Platform;

namespace Brimvale;

/// <summary>Trending posts around a point and more posts of a space, as the host sends them.</summary>
public sealed class LocationBasedPostsDataLoader : Component
{
    /// <summary>The last text the host handed over; read by the scene once it is built out.</summary>
    public string? ReceivedJson { get; private set; }

    public void OnTrendingPostsGroupsRecieved(string? json) => ReceivedJson = json;

    public void OnMorePostsRecieved(string? json) => ReceivedJson = json;
}
