using System.Globalization;
using Brimvale.Platform;
using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One interest as the host describes it.</summary>
public class Interest
{
    private readonly string INTERESTS_IMAGES_KEY = "interests/new/exploration/";
    private string? icon;

    [JsonProperty("x")]
    public float X { get; set; }

    [JsonProperty("y")]
    public float Y { get; set; }

    [JsonProperty("z")]
    public float Z { get; set; }

    [JsonProperty("interest_id")]
    public long ID { get; set; }

    [JsonProperty("name")]
    public string? interestName { get; set; }

    [JsonProperty("sort_order")]
    public int order { get; set; }

    [JsonProperty("background_color")]
    public string? background { get; set; }

    [JsonProperty("text_color")]
    public string? tintColor { get; set; }

    [JsonProperty("size_factor")]
    public double sizeFactor { get; set; }

    [JsonProperty("space_count")]
    public long spacesCount { get; set; }

    /// <summary>Icon image version (a time stamp); empty counts as 0.</summary>
    [JsonProperty("logo_last_changed")]
    public string? logoLastChanged { get; set; }

    /// <summary>Built anew on every call from the base address of the time.</summary>
    public string getInterestIconUrl() =>
        Constants.IMAGES_BASE_URL + INTERESTS_IMAGES_KEY + ID.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The image version as the host takes it; an empty or unreadable text counts as 0.</summary>
    public static long Version(string? logoLastChanged) =>
        long.TryParse(logoLastChanged, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public string getLogoURL() => icon ??= getInterestIconUrl();

    public void resetLogoUrl() => icon = null;

    /// <summary>All components 0 when the text is missing or does not parse.</summary>
    public Color GetBackgroundColor() => HtmlColor.TryParse(background, out var color) ? color : default;
}
