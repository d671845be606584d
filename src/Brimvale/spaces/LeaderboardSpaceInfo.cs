/*
 * Carries one leaderboard entry, its JSON keys mapped by Newtonsoft.Json; a key missing from the
 * input leaves zero, false or null, so both nested models need a null check.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One ranked space as the host sends it.</summary>
public class LeaderboardSpaceInfo
{
    [JsonProperty("user_id")]
    public long UserId { get; set; }

    [JsonProperty("is_my_space")]
    public bool IsMySpace { get; set; }

    [JsonProperty("space_model")]
    public SpaceInfoModel? SpaceInfo { get; set; }

    [JsonProperty("following_count")]
    public int FollowingCount { get; set; }

    [JsonProperty("rank")]
    public int Rank { get; set; }

    [JsonProperty("interest")]
    public InterestInfo? InterestInfo { get; set; }
}
