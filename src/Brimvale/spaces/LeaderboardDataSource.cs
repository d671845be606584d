using Brimvale.Platform;

namespace Brimvale;

/// <summary>The leaderboard's pages and the user's best space, as the host sends them.</summary>
public sealed class LeaderboardDataSource : Component
{
    private readonly Dictionary<long, bool> followed = new();

    public string? LeaderboardJson { get; private set; }
    public string? MyTopSpaceJson { get; private set; }
    public bool IsPageRequested { get; set; }

    /// <summary>Ignored unless a page was asked for.</summary>
    public void SetLeaderboardSpaces(string? json)
    {
        if (!IsPageRequested) return;
        IsPageRequested = false;
        LeaderboardJson = json;
    }

    public void SetMyTopSpace(string? json) => MyTopSpaceJson = json;

    public void UpdateFollowStatus(long spaceId, bool isFollowed) => followed[spaceId] = isFollowed;

    public bool? IsFollowed(long spaceId) => followed.TryGetValue(spaceId, out bool f) ? f : null;
}
