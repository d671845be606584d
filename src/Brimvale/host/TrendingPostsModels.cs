/*
 * Holds the trending-posts data read from JSON and derives image addresses from it.
 * TrendingPosts.FromJson fills the tree of results, spaces, posts and attachments, using the
 * shared Converter.Settings, and ToJson writes it back with the same settings. Attachment and
 * Space then choose which kind of address applies and leave the formatting to ImageAddress.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Brimvale.TrendingPostsModels;

public sealed class TrendingPosts
{
    [JsonProperty("marker")] public string? Marker { get; set; }
    [JsonProperty("results")] public TrendingPostsResult[]? Results { get; set; }

    /// <summary>
    /// Returns null when the JSON is the literal null, and malformed text throws a Json.NET
    /// exception. Arrays absent from the JSON stay null, so check Results before looping.
    /// </summary>
    public static TrendingPosts? FromJson(string json) => JsonConvert.DeserializeObject<TrendingPosts>(json, Converter.Settings);
}

public sealed class TrendingPostsResult
{
    [JsonProperty("space")] public Space? Space { get; set; }
    [JsonProperty("interest")] public Interest? Interest { get; set; }
    [JsonProperty("posts")] public Posts? Posts { get; set; }
}

public sealed class Posts
{
    [JsonProperty("marker")] public string? Marker { get; set; }
    [JsonProperty("results")] public PostsResult[]? Results { get; set; }
    /// <summary>
    /// Kept out of the JSON in both directions: it starts at 0 after reading and is lost when the
    /// object is written.
    /// </summary>
    [JsonIgnore] public int LastRenderedPostIndex { get; set; }
}

public sealed class PostsResult
{
    [JsonProperty("id")] public long Id { get; set; }
    [JsonProperty("attachments")] public Attachment[]? Attachments { get; set; }
}

public enum Extension { jpg = 0, mp4 = 1 }

public sealed class Attachment
{
    [JsonProperty("id")] public long Id { get; set; }
    /// <summary>
    /// Only the value 1 is tested, by BuildURL and GetPathHash. A type missing from the JSON stays
    /// 0 and so takes the thumbnail branch.
    /// </summary>
    [JsonProperty("type")] public long Type { get; set; }
    [JsonProperty("width")] public long? Width { get; set; }
    [JsonProperty("height")] public long? Height { get; set; }
    [JsonProperty("has_thumb")] public bool HasThumb { get; set; }
    [JsonProperty("url_path_hash")] public string? UrlPathHash { get; set; }
    [JsonProperty("thumb_path_hash")] public string? ThumbPathHash { get; set; }
    [JsonProperty("extension")] public Extension? Extension { get; set; }
    [JsonProperty("thumb_extension")] public Extension? ThumbExtension { get; set; }

    /// <summary>The media address for an image, the thumbnail address otherwise, under the host's photos path.</summary>
    public string BuildURL(string postId)
    {
        // The default is stored in the property and not just used here, so after this call ToJson
        // writes "jpg" where the thumbnail extension was null.
        ThumbExtension ??= TrendingPostsModels.Extension.jpg;
        var photos = BridgesHandler.Instance.GetPhotosPath() ?? "";
        // With Id 7, postId "12" and no extensions, type 1 gives photos + "posts/12/7.jpg" and any
        // other type gives photos + "posts/12/thumbs/7.jpg".
        return Type == 1
            ? ImageAddress.Post(photos, postId, Id, Extension ?? TrendingPostsModels.Extension.jpg)
            : ImageAddress.Thumb(photos, postId, Id, ThumbExtension.Value);
    }

    /// <summary>
    /// Must branch on Type just as BuildURL does, or the hash would belong to a different picture
    /// than the address.
    /// </summary>
    public string? GetPathHash() => Type == 1 ? UrlPathHash : ThumbPathHash;
}

public sealed class Space
{
    [JsonProperty("id")] public long Id { get; set; }
    [JsonProperty("space_id")] public long SpaceId { get; set; }
    [JsonProperty("x")] public long? X { get; set; }
    [JsonProperty("y")] public long? Y { get; set; }
    [JsonProperty("z")] public long Z { get; set; }
    [JsonProperty("logo_id")] public long LogoId { get; set; }
    [JsonProperty("logo_last_changed")] public long? LogoLastChanged { get; set; }
    [JsonProperty("logo_image_type")] public string? LogoImageType { get; set; }

    /// <summary>
    /// LogoId -1 means the space's own logo, with the change stamp as version or 0 when there is
    /// none; the unchecked cast keeps the low 32 bits, so 4294967297 becomes 1 and does not throw.
    /// Zero and above pick a predefined logo, and other negative ids get no address.
    /// </summary>
    public string getLogoURL(long interestId) => LogoId switch
    {
        -1 => getSpaceIconUrl(interestId, SpaceId, LogoLastChanged is { } v ? unchecked((int)v) : 0),
        >= 0 => getPreDefinedSpaceIconUrl(LogoId),
        _ => "",
    };

    public string getSpaceIconUrl(long interestID, long spaceID, int thumbVersion) =>
        ImageAddress.OwnLogo(Constants.IMAGES_BASE_URL, interestID, spaceID, thumbVersion, LogoImageType);

    public string getPreDefinedSpaceIconUrl(long logoID) =>
        ImageAddress.PredefinedLogo(Constants.IMAGES_BASE_URL, logoID, LogoImageType);
}

public sealed class User
{
    [JsonProperty("id")] public long Id { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
}

public sealed class TrendingPostsInfo
{
    [JsonProperty("id")] public int Id { get; set; }
    [JsonProperty("space")] public SpaceEntity? Space { get; set; }
    [JsonProperty("posts")] public PostInfo[]? Posts { get; set; }
}

public static class Serialize
{
    public static string ToJson(this TrendingPosts self) => JsonConvert.SerializeObject(self, Converter.Settings);
}

public static class Converter
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Converters = { ExtensionConverter.Singleton, new IsoDateTimeConverter { DateTimeStyles = DateTimeStyles.AssumeUniversal } },
    };
}

/// <summary>"jpg" and "mp4"; any other text reads as jpg, null as none.</summary>
public sealed class ExtensionConverter : JsonConverter
{
    public static readonly ExtensionConverter Singleton = new();

    /// <summary>
    /// Both forms are needed, since the Attachment properties are nullable and Extension? is a
    /// different type from Extension.
    /// </summary>
    public override bool CanConvert(Type t) => t == typeof(Extension) || t == typeof(Extension?);

    public override object? ReadJson(JsonReader reader, Type t, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var value = serializer.Deserialize<string>(reader);
        // The match is exact and by name: "MP4" reads as jpg, and so does the number 1, although
        // mp4 has that enum value.
        return value == "mp4" ? Extension.mp4 : Extension.jpg;
    }

    public override void WriteJson(JsonWriter writer, object? untypedValue, JsonSerializer serializer)
    {
        // A boxed Extension? arrives as either null or a plain Extension, so these cases cover
        // both types. A value outside the enum, such as (Extension)2, reaches the default and
        // throws.
        switch (untypedValue)
        {
            case null: serializer.Serialize(writer, null); return;
            case Extension.jpg: serializer.Serialize(writer, "jpg"); return;
            case Extension.mp4: serializer.Serialize(writer, "mp4"); return;
            default: throw new JsonSerializationException("Cannot marshal type Extension");
        }
    }
}
