using Newtonsoft.Json;

namespace Brimvale.SampleServer.World;

/// <summary>One interest of the generated world; the keys are those the host uses for interests.</summary>
public sealed class SampleInterest
{
    [JsonProperty("interest_id")] public long Id { get; init; }

    [JsonProperty("name")] public string Name { get; init; } = "";

    [JsonProperty("sort_order")] public int SortOrder { get; init; }

    [JsonProperty("background_color")] public string BackgroundColor { get; init; } = "#FFFFFF";

    [JsonProperty("text_color")] public string TextColor { get; init; } = "#000000";

    [JsonProperty("size_factor")] public double SizeFactor { get; init; }

    [JsonProperty("space_count")] public long SpaceCount { get; internal set; }

    [JsonProperty("logo_last_changed")] public string LogoLastChanged { get; init; } = "";

    /// <summary>Where this interest's spaces lie; centred on the world origin.</summary>
    [JsonIgnore] public WorldRect Bounds { get; init; }
}
