/*
 * Defines the JSON shape of heat-map blocks and colour bands, with the JsonProperty names as the
 * keys. Members marked JsonIgnore are computed from the serialized ones for use inside the server:
 * the centre for area look-ups and the numeric price for filling in blocks.
 */
using Newtonsoft.Json;

namespace Brimvale.SampleServer.World;

/// <summary>One heat-map block: a square of <see cref="Size"/> world units whose corner is (Size × block_x, Size × block_y).</summary>
public sealed class SampleBlock
{
    public const int Size = 20;

    [JsonProperty("id")] public long Id { get; init; }

    [JsonProperty("interest")] public long InterestId { get; init; }

    [JsonProperty("block_x")] public long BlockX { get; init; }

    [JsonProperty("block_y")] public long BlockY { get; init; }

    [JsonProperty("populated_count")] public int PopulatedCount { get; init; }

    [JsonProperty("capacity")] public int Capacity { get; init; }

    [JsonProperty("population_ratio")] public double PopulationRatio { get; init; }

    [JsonProperty("price")] public int Price { get; init; }

    /// <summary>
    /// Block 0 has its centre at 10 and block -1 at -10.
    /// </summary>
    [JsonIgnore] public double CenterX => BlockX * Size + Size / 2.0;

    [JsonIgnore] public double CenterY => BlockY * Size + Size / 2.0;
}

/// <summary>One colour band of block occupancy, as "ratio_colors" carries it.</summary>
public sealed class SampleRatioColor
{
    [JsonProperty("lower_bound_inclusive")] public double LowerBoundInclusive { get; init; }

    [JsonProperty("upper_bound_exclusive")] public double UpperBoundExclusive { get; init; }

    [JsonProperty("scale_color")] public string ScaleColor { get; init; } = "#000000";

    [JsonProperty("price")] public string Price { get; init; } = "0";

    /// <summary>
    /// The price is serialized as text and parsed again at each read; text that is not a whole
    /// number throws.
    /// </summary>
    [JsonIgnore] public int PriceValue => int.Parse(Price, System.Globalization.CultureInfo.InvariantCulture);
}
