using System.Globalization;
using Newtonsoft.Json;

namespace Brimvale;

public class AttachmentInfo
{
    public const string Attachment_KEY = "posts";

    [JsonProperty("id")]
    public int Id { get; set; }

    /// <summary>1 image, 2 video; any other value is addressed like a video.</summary>
    [JsonProperty("type")]
    public int Type { get; set; }

    [JsonProperty("width")]
    public float Width { get; set; }

    [JsonProperty("height")]
    public float Height { get; set; }

    [JsonProperty("video_extension")]
    public string? VideoExtention { get; set; }

    [JsonProperty("extension")]
    public string? Extension { get; set; }

    [JsonProperty("has_thumb")]
    public bool HasThumb { get; set; }

    [JsonProperty("video_url_path_hash")]
    public string? VideoPath { get; set; }

    [JsonProperty("url_path_hash")]
    public string? Path { get; set; }

    [JsonProperty("hls_path")]
    public string? HlsPath { get; set; }

    [JsonProperty("share_path")]
    public string? SharePath { get; set; }

    [JsonProperty("duration")]
    public long duration { get; set; }

    /// <summary>
    /// Media address under the host's photos path (which ends with "/"). Images are addressed directly,
    /// everything else through its thumbnail, always with <see cref="Extension"/>.
    /// </summary>
    public string BuildURL(string photosPath, long postId)
    {
        // Kept while nothing it is made of changes: a post's picture is asked for again each time its space comes back.
        if (builtUrl is null || builtBase != photosPath || builtPostId != postId || builtId != Id || builtType != Type || builtExtension != Extension)
        {
            builtUrl = BuildURL(photosPath, postId, null);
            builtBase = photosPath;
            builtPostId = postId;
            builtId = Id;
            builtType = Type;
            builtExtension = Extension;
        }
        return builtUrl;
    }

    private string? builtUrl;
    private string? builtBase;
    private string? builtExtension;
    private long builtPostId;
    private int builtId, builtType;

    public string BuildURL(string photosPath, string postId) => BuildURL(photosPath, 0, postId);

    // Written in one go, the post's id as a number when it is one: the address is the only text made.
    private string BuildURL(string photosPath, long postNumber, string? postId)
    {
        if (string.IsNullOrEmpty(Extension))
            throw new InvalidOperationException($"attachment {Id} of post {postId ?? postNumber.ToString(CultureInfo.InvariantCulture)} has no extension");
        string separator = Type == 1 ? "/" : "/thumbs/";
        return postId is null
            ? string.Create(CultureInfo.InvariantCulture, $"{photosPath}{Attachment_KEY}/{postNumber}{separator}{Id}.{Extension}")
            : string.Create(CultureInfo.InvariantCulture, $"{photosPath}{Attachment_KEY}/{postId}{separator}{Id}.{Extension}");
    }

    /// <summary>The video itself, beside its still, with the video's own extension.</summary>
    public string BuildVideoURL(string photosPath, string postId)
    {
        if (string.IsNullOrEmpty(VideoExtention))
            throw new InvalidOperationException($"attachment {Id} of post {postId} has no video extension");
        return photosPath + Attachment_KEY + "/" + postId + "/" + Id + "." + VideoExtention;
    }

    public string? GetPathHash() => Path;
}
