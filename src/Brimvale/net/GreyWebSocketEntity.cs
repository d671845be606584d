/*
 * Holds the values of one entity as Newtonsoft.Json reads them from a reply, each property bound
 * to its key by its attribute. A key the reply lacks leaves the default, so {"id":7} gives id 7, X
 * 0 and userID null. Renaming a property is harmless to parsing, but changing a key is not.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One gray-world entity: a single space (space count 1) or a cluster.</summary>
public class GreyWebSocketEntity
{
    [JsonProperty("id")]
    public long id { get; set; }

    [JsonProperty("space_id")]
    public long spaceID { get; set; }

    /// <summary>The layer the entity belongs to.</summary>
    [JsonProperty("zoom_level")]
    public long zoomLevel { get; set; }

    /// <summary>
    /// Nullable, so that a missing user differs from user 0.
    /// </summary>
    [JsonProperty("user_id")]
    public long? userID { get; set; }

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

    [JsonProperty("flags")]
    public long flags { get; set; }

    /// <summary>
    /// A number or nothing, not a yes or no as the property's name suggests.
    /// </summary>
    [JsonProperty("coolness")]
    public int? isInteresting { get; set; }

    [JsonProperty("logo_image_type")]
    public string? imageType { get; set; }

    [JsonProperty("color")]
    public string? dominantColor { get; set; }

    [JsonProperty("size_factor")]
    public float sizeFactor { get; set; }

    [JsonProperty("space_count")]
    public int SpaceCount { get; set; }
}
