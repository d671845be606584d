/*
 * Plain data that Json.NET fills by the names in the attributes, so members can be renamed freely
 * while the attribute strings must match the host's. A key missing from the record leaves its
 * member at 0, false or null.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>The host's record of one of the user's own gray-world spaces.</summary>
public class GrayMySpaceEntity
{
    [JsonProperty("id")]
    public long id { get; set; }

    /// <summary>0 in the host's records; the space's id is in <see cref="id"/>.</summary>
    [JsonProperty("space_id")]
    public long spaceID { get; set; }

    /// <summary>
    /// The whole part of the position is kept apart from the float displacements below, because a
    /// float holds every whole number only up to 16,777,216.
    /// </summary>
    [JsonProperty("x")]
    public long X { get; set; }

    [JsonProperty("y")]
    public long Y { get; set; }

    [JsonProperty("z")]
    public long Z { get; set; }

    [JsonProperty("x_disp")]
    public float displacementX { get; set; }

    [JsonProperty("y_disp")]
    public float displacementY { get; set; }

    [JsonProperty("z_disp")]
    public float displacementZ { get; set; }

    [JsonProperty("logo_id")]
    public long logoId { get; set; }

    [JsonProperty("logo_last_changed")]
    public string? logoLastChanged { get; set; }

    [JsonProperty("osFlags")]
    public long flagsOS { get; set; }

    [JsonProperty("flags")]
    public long flags { get; set; }

    /// <summary>
    /// Nullable, so an absent or null value stays distinct from 0; a JSON null for one of the plain
    /// numbers would fail to convert under Json.NET's defaults.
    /// </summary>
    [JsonProperty("coolness")]
    public int? isInteresting { get; set; }

    [JsonProperty("color")]
    public string? dominantColor { get; set; }

    [JsonProperty("size_factor")]
    public float sizeFactor { get; set; }

    [JsonProperty("is_sensitive")]
    public bool isSenstive { get; set; }

    [JsonProperty("create_date")]
    public long createDate { get; set; }

    [JsonProperty("purchase_price")]
    public long purchasePrice { get; set; }

    [JsonProperty("photoUrl")]
    public string? photoURL { get; set; }

    [JsonProperty("zip_code")]
    public string? zip_code { get; set; }

    [JsonProperty("social_scale")]
    public float socialScale { get; set; }

    [JsonProperty("space_name")]
    public string? spaceName { get; set; }

    [JsonProperty("type")]
    public long type { get; set; }

    /// <summary>
    /// A field, not a property; Json.NET fills public fields as well.
    /// </summary>
    [JsonProperty("logo_image_type")]
    public string? imageType;
}
