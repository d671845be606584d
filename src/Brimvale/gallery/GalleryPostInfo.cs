using Newtonsoft.Json;

namespace Brimvale;

/// <summary>One post as the gallery holds it; a plain share's reactions and counts belong to its source post.</summary>
public class GalleryPostInfo
{
    [JsonProperty("id")] public long Id { get; set; }
    [JsonProperty("contents")] public string? Contents { get; set; }
    [JsonProperty("create_date")] public string? CreateDate { get; set; }
    [JsonProperty("comments_count")] public long CommentsCount { get; set; }
    [JsonProperty("share_count")] public long SharesCount { get; set; }
    [JsonProperty("is_favorite")] public bool IsFavorite { get; set; }
    [JsonProperty("is_from_shared_feed")] public bool IsSharedPost { get; set; }
    [JsonProperty("shared_feed")] public GalleryPostInfo? SharedPost { get; set; }
    [JsonProperty("attachments")] public AttachmentInfo[]? Attachments { get; set; }
    [JsonProperty("reactions")] public ReactionGroupInfo? Reactions { get; set; }

    [JsonIgnore] public bool WasDeleted { get; set; }

    private bool IsPlainShare => IsSharedPost && string.IsNullOrEmpty(Contents);

    public GalleryPostInfo? GetGenuinePostInfo() => IsPlainShare ? SharedPost : this;

    public GalleryPostInfo? GetSharedPost() => IsSharedPost ? SharedPost : null;

    public bool IsGenuine() => !IsPlainShare;

    public bool DoesMatch(long id) => Id == id || (IsPlainShare && SharedPost is not null && SharedPost.Id == id);

    public static implicit operator PostInfo(GalleryPostInfo info)
    {
        var source = info.IsSharedPost ? info.SharedPost : info;
        var attachments = source?.Attachments;
        return new PostInfo { Id = source?.Id ?? 0, Attachment = attachments is { Length: > 0 } ? attachments[0] : null };
    }

    public override bool Equals(object? obj) => obj is GalleryPostInfo other && other.Id == Id;

    public override int GetHashCode() => Id.GetHashCode();

    /// <summary>The user's own likes become n; their dislikes of this record are taken back.</summary>
    public void SetMyLikeData(int n)
    {
        var (likes, dislikes) = EnsureReactions();
        likes.Set(n);
        dislikes.Set(0);
    }

    /// <summary>The user's own dislikes become n; their likes of this record are taken back.</summary>
    public void SetMyDislikeData(int n)
    {
        var (likes, dislikes) = EnsureReactions();
        dislikes.Set(n);
        likes.Set(0);
    }

    private (ReactionInfo likes, ReactionInfo dislikes) EnsureReactions()
    {
        Reactions ??= new ReactionGroupInfo();
        Reactions.Likes ??= new ReactionInfo();
        Reactions.Dislikes ??= new ReactionInfo();
        return (Reactions.Likes, Reactions.Dislikes);
    }
}

public class ReactionGroupInfo
{
    [JsonProperty("Like")] public ReactionInfo? Likes { get; set; }
    [JsonProperty("DisLike")] public ReactionInfo? Dislikes { get; set; }
}

public class ReactionInfo
{
    [JsonProperty("reaction_count")] public long Count { get; set; }
    [JsonProperty("me")] public int myCount { get; set; }

    /// <summary>The total keeps everyone else's reactions and takes the user's new own count.</summary>
    internal void Set(int own)
    {
        Count += own - myCount;
        myCount = own;
    }
}
