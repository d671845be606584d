/*
 * Holds what the host's JSON says of one space, for Newtonsoft.Json to fill by the names in the
 * attributes. The name label compares spaceId with the space it shows before using the rest, and
 * both the label and a space's rings read the counts.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>The host's details of one space.</summary>
public class SpaceInfoModel
{
    [JsonProperty("is_brimvale_space")]
    public bool isBrimvaleSpace { get; set; }

    [JsonProperty("space_logo_id")]
    public long space_logo_id { get; set; }

    [JsonProperty("space_logo_last_changed")]
    public string? space_logo_last_changed { get; set; }

    [JsonProperty("space_logo_extension")]
    public string? space_logo_extension { get; set; }

    [JsonProperty("image_url")]
    public string? spaceLogoUrl { get; set; }

    [JsonProperty("space_id")]
    public long spaceId { get; set; }

    [JsonProperty("space_name")]
    public string? name { get; set; }

    [JsonProperty("social_scale")]
    public int socialScale { get; set; }

    [JsonProperty("number_of_posts")]
    public int postCount { get; set; }

    [JsonProperty("x")]
    public int x { get; set; }

    [JsonProperty("y")]
    public int y { get; set; }

    [JsonProperty("z")]
    public int z { get; set; }

    /// <summary>
    /// Stays null when the JSON has no such object, so readers fall back to 0 followers instead of
    /// reading through it.
    /// </summary>
    [JsonProperty("followers_Info")]
    public FollowersInfo? followersInfo { get; set; }
}

public class FollowersInfo
{
    [JsonProperty("is_followed")]
    public bool isFollowed { get; set; }

    [JsonProperty("followers_count")]
    public long followersCount { get; set; }
}
