/*
 * Plain record filled by Newtonsoft.Json from one element of a spaces reply; the JSON names in the
 * attributes are the wire contract and often differ from the property names. Read through
 * JsonHelper, a null or missing member keeps its default, and a non-finite float makes the whole
 * list fail to read.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One space of the normal world as the server or the host sends it.</summary>
public class SpaceWebSocketEntity
{
    /// <summary>
    /// Not to be confused with ID, which comes from "space_id"; lookups by id in
    /// SpacesWebsocketDataSource compare this one.
    /// </summary>
    [JsonProperty("id")]
    public long uniqueId { get; set; }

    [JsonProperty("space_id")]
    public long ID { get; set; }

    [JsonProperty("interest_id")]
    public long interestId { get; set; }

    [JsonProperty("space_name")]
    public string? spaceName { get; set; }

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

    [JsonProperty("logo_image_type")]
    public string? imageType { get; set; }

    [JsonProperty("type")]
    public int investment { get; set; }

    [JsonProperty("flags")]
    public long flags { get; set; }

    /// <summary>Coolness score; none when the sender left it out or sent null.</summary>
    [JsonProperty("coolness")]
    public int? isInteresting { get; set; }

    [JsonProperty("color")]
    public string? dominantColor { get; set; }

    [JsonProperty("size_factor")]
    public float sizeFactor { get; set; }

    [JsonProperty("last_post_info")]
    public PostInfo? lastPostInfo { get; set; }

    /// <summary>Whole-number position; displacements are not added.</summary>
    [JsonIgnore]
    public Vector3 WorldPosition => new(X, Y, Z);

    /// <summary>
    /// Tests bit 4 alone, whatever the other flags: 24 (16 + 8) gives true, 15 gives false.
    /// </summary>
    public bool IsCenterSpace() => (flags & 16) != 0;
}
