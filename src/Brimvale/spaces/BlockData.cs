/*
 * Carries one heat-map block between JSON and the scene, where BlockObject derives its place from
 * the indices and opens its dialog by id and interest.
 */
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One heat-map block; positions are grid indices, not world coordinates.</summary>
public class BlockData
{
    [JsonProperty("id")]
    public long id { get; set; }

    [JsonProperty("interest")]
    public long interestID { get; set; }

    /// <summary>
    /// BlockObject multiplies this by its block size and subtracts half a block.
    /// </summary>
    [JsonProperty("block_x")]
    public long positionX { get; set; }

    [JsonProperty("block_y")]
    public long positionY { get; set; }

    [JsonProperty("populated_count")]
    public int populatedCount { get; set; }

    [JsonProperty("capacity")]
    public int capacity { get; set; }

    /// <summary>Occupancy, 0 empty to 1 full.</summary>
    [JsonProperty("population_ratio")]
    public double populationRatioZ { get; set; }

    [JsonProperty("price")]
    public int price { get; set; }
}
