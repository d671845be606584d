/*
 * Holds one occupancy band with its colour and price, filled from JSON through the marked
 * constructor.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One colour band of block occupancy: lower bound inclusive, upper bound exclusive.</summary>
public class BlockRatioData
{
    [JsonConstructor]
    public BlockRatioData(double lowerBoundRatio, double upperBoundRatio, string? color, string? price)
    {
        this.lowerBoundRatio = lowerBoundRatio;
        this.upperBoundRatio = upperBoundRatio;
        this.color = color;
        this.price = price;
    }

    /// <summary>
    /// With bands 0 to 0.25 and 0.25 to 0.5, a ratio of 0.25 belongs to the second; a full block
    /// needs an upper bound above 1.
    /// </summary>
    [JsonProperty("lower_bound_inclusive")]
    public double lowerBoundRatio { get; set; }

    [JsonProperty("upper_bound_exclusive")]
    public double upperBoundRatio { get; set; }

    /// <summary>HTML colour text.</summary>
    [JsonProperty("scale_color")]
    public string? color { get; set; }

    [JsonProperty("price")]
    public string? price { get; set; }
}
