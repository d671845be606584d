/*
 * Maps one JSON object onto typed properties through Newtonsoft.Json: each attribute names the
 * key, so a property can be renamed while its key must stay as the host writes it. An absent key
 * leaves false, 0 or null.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>A space's details as the host sends them for the gallery.</summary>
public class GallerySpaceInfo
{
    [JsonProperty("is_verified")] public bool isVerified { get; set; }
    [JsonProperty("user_blocked")] public bool userBlocked { get; set; }
    [JsonProperty("owner_blocked")] public bool ownerBlocked { get; set; }
    [JsonProperty("is_favorite")] public bool isFavorite { get; set; }
    [JsonProperty("followings_Count")] public long followingsCount { get; set; }
    [JsonProperty("user_id")] public long userId { get; set; }
    [JsonProperty("is_my_space")] public bool isMySpace { get; set; }
    [JsonProperty("awards_count")] public long awardsCount { get; set; }
    [JsonProperty("space_model")] public SpaceInfoModel? spaceModel { get; set; }
}
