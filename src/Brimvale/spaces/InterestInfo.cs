using Newtonsoft.Json;

namespace Brimvale;

/// <summary>An interest's name and colours as a leaderboard row carries them.</summary>
public class InterestInfo
{
    [JsonProperty("id")]
    public long Id { get; set; }

    [JsonProperty("name")]
    public string? Name { get; set; }

    [JsonProperty("background_color")]
    public string? BgColor { get; set; }

    [JsonProperty("text_color")]
    public string? TextColor { get; set; }
}
