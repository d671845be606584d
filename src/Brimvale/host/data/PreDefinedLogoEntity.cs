using Brimvale.Platform;
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One predefined logo the host offers.</summary>
public sealed class PreDefinedLogoEntity
{
    [JsonProperty("dominant_color")] public string? dominantColor { get; set; }
    [JsonProperty("last_change_date")] public long imageTimeStamp { get; set; }
    [JsonProperty("interest_id")] public int? interestId { get; set; }
    [JsonProperty("id")] public long logoId { get; set; }
    [JsonProperty("name")] public string? logoName { get; set; }
    [JsonIgnore] public Color color { get; set; }

    /// <summary>A text that does not read as a colour gives transparent black.</summary>
    public void InitializeColor()
    {
        if (string.IsNullOrEmpty(dominantColor))
        {
            color = Color.white;
            return;
        }
        color = HtmlColor.TryParse(dominantColor, out var c) ? c : default;
    }
}
