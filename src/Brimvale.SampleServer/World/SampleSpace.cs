/*
 * Describes a space of the normal world, its latest post and that post's attachment, nested as
 * Newtonsoft.Json writes them. SpaceFactory fills the records once at construction, and
 * SampleWorld reads them back by owner. Members marked JsonIgnore serve the program itself and
 * don't reach the output.
 */
using Newtonsoft.Json;

namespace Brimvale.SampleServer.World;

/// <summary>One space of the normal world, written with the keys of the server's space records.</summary>
public sealed class SampleSpace
{
    /// <summary>
    /// The flags are single bits joined with OR, so a central space that is also active and bought
    /// holds 16 + 128 + 1 = 145.
    /// </summary>
    public const long BoughtFlag = 1;
    public const long FakeFlag = 2;
    public const long CentralFlag = 16;
    public const long ActiveFlag = 128;

    [JsonProperty("id")] public long Id { get; init; }

    [JsonProperty("space_id")] public long SpaceId { get; init; }

    [JsonProperty("interest_id")] public long InterestId { get; init; }

    [JsonProperty("space_name")] public string Name { get; init; } = "";

    [JsonProperty("x")] public long X { get; init; }

    [JsonProperty("y")] public long Y { get; init; }

    [JsonProperty("z")] public long Z { get; init; }

    [JsonProperty("x_disp")] public float XDisp { get; init; }

    [JsonProperty("y_disp")] public float YDisp { get; init; }

    [JsonProperty("z_disp")] public float ZDisp { get; init; }

    /// <summary>0 or more: a predefined logo; -1: an own logo.</summary>
    [JsonProperty("logo_id")] public long LogoId { get; init; }

    [JsonProperty("logo_last_changed")] public string LogoLastChanged { get; init; } = "";

    [JsonProperty("logo_image_type")] public string LogoImageType { get; init; } = "png";

    /// <summary>1 personal, 2 business, 3 parked.</summary>
    [JsonProperty("type")] public int Type { get; init; }

    [JsonProperty("flags")] public long Flags { get; init; }

    /// <summary>
    /// Null means no value and drops the key, which differs from a written 0.
    /// </summary>
    [JsonProperty("coolness", NullValueHandling = NullValueHandling.Ignore)] public int? Coolness { get; init; }

    [JsonProperty("color")] public string Color { get; init; } = "#FFFFFF";

    [JsonProperty("size_factor")] public float SizeFactor { get; init; }

    [JsonProperty("last_post_info", NullValueHandling = NullValueHandling.Ignore)] public SamplePost? LastPost { get; init; }

    /// <summary>
    /// SampleWorld.MySpaces filters on this value; the JSON doesn't carry it.
    /// </summary>
    [JsonIgnore] public long OwnerUserId { get; init; }

    /// <summary>
    /// Whole unit plus displacement; the factory keeps the displacement below 1, so the sum stays
    /// within unit X.
    /// </summary>
    [JsonIgnore] public double WorldX => X + XDisp;

    [JsonIgnore] public double WorldY => Y + YDisp;
}

public sealed class SamplePost
{
    [JsonProperty("post_id")] public long PostId { get; init; }

    [JsonProperty("attachment", NullValueHandling = NullValueHandling.Ignore)] public SampleAttachment? Attachment { get; init; }
}

public sealed class SampleAttachment
{
    [JsonProperty("id")] public int Id { get; init; }

    /// <summary>1 image, 2 video.</summary>
    [JsonProperty("type")] public int Type { get; init; }

    [JsonProperty("width")] public float Width { get; init; }

    [JsonProperty("height")] public float Height { get; init; }

    [JsonProperty("extension")] public string Extension { get; init; } = "jpg";

    /// <summary>
    /// Null for an image, which leaves the key out; the factory sets it together with Type 2.
    /// </summary>
    [JsonProperty("video_extension", NullValueHandling = NullValueHandling.Ignore)] public string? VideoExtension { get; init; }

    [JsonProperty("has_thumb")] public bool HasThumb { get; init; }

    [JsonProperty("url_path_hash")] public string PathHash { get; init; } = "";

    /// <summary>
    /// Zero for an image; the factory draws 5 to 119 for a video.
    /// </summary>
    [JsonProperty("duration")] public long Duration { get; init; }
}
