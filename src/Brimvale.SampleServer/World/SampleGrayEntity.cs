/*
 * Carries one gray-world record to JSON: the attributes fix the keys, and the values are set once
 * at construction. Each position is split into a whole unit and a fractional displacement per
 * axis. WorldX and WorldY join the two again for code that needs the actual place, and stay out of
 * the JSON.
 */
using Newtonsoft.Json;

namespace Brimvale.SampleServer.World;

/// <summary>One gray-world entity: a single space or a cluster, with the keys of the gray records.</summary>
public sealed class SampleGrayEntity
{
    [JsonProperty("id")] public long Id { get; init; }

    [JsonProperty("space_id")] public long SpaceId { get; init; }

    [JsonProperty("zoom_level")] public long ZoomLevel { get; init; }

    /// <summary>
    /// A null drops the key from the JSON, so a reader finds no user_id instead of a null one.
    /// </summary>
    [JsonProperty("user_id", NullValueHandling = NullValueHandling.Ignore)] public long? UserId { get; init; }

    [JsonProperty("x")] public long X { get; init; }

    [JsonProperty("y")] public long Y { get; init; }

    [JsonProperty("z")] public long Z { get; init; }

    [JsonProperty("x_disp")] public float XDisp { get; init; }

    [JsonProperty("y_disp")] public float YDisp { get; init; }

    [JsonProperty("z_disp")] public float ZDisp { get; init; }

    [JsonProperty("logo_id")] public long LogoId { get; init; }

    [JsonProperty("logo_last_changed")] public string LogoLastChanged { get; init; } = "";

    [JsonProperty("flags")] public long Flags { get; init; }

    [JsonProperty("coolness", NullValueHandling = NullValueHandling.Ignore)] public int? Coolness { get; init; }

    [JsonProperty("logo_image_type")] public string LogoImageType { get; init; } = "png";

    [JsonProperty("color")] public string Color { get; init; } = "#FFFFFF";

    [JsonProperty("size_factor")] public float SizeFactor { get; init; }

    [JsonProperty("space_count")] public int SpaceCount { get; init; }

    /// <summary>
    /// Adding a long and a float gives a float, which is then widened: X = 12 with XDisp = 0.25
    /// gives 12.25.
    /// </summary>
    [JsonIgnore] public double WorldX => X + XDisp;

    [JsonIgnore] public double WorldY => Y + YDisp;
}
