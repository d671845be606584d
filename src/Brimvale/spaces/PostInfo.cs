using Newtonsoft.Json;

namespace Brimvale;

/// <summary>A post and its first attachment; without an attachment it only marks that a space has posts.</summary>
public class PostInfo
{
    [JsonProperty("post_id")]
    public long Id { get; set; }

    [JsonProperty("attachment")]
    public AttachmentInfo? Attachment { get; set; }
}
