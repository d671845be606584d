using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// A page of a space's posts. A cursor is carried only when its key is present, so an absent key keeps the
/// gallery's cursor while a null value clears it.
/// </summary>
public sealed record GalleryPostsPage(long SpaceId, int FetchDirection, List<GalleryPostInfo> Posts, bool CarriesCursor, string? Cursor)
{
    public bool IsBackward => FetchDirection < 0;

    /// <summary>Reads a post-list text; throws on one that is not an object or lacks "spaceID" or "fetchDirection".</summary>
    public static GalleryPostsPage Read(string text)
    {
        var root = JObject.Parse(text);
        long space = root.Value<long?>("spaceID") ?? throw new FormatException("the posts list has no spaceID");
        int direction = root.Value<int?>("fetchDirection") ?? throw new FormatException("the posts list has no fetchDirection");
        var posts = root["postsList"] is JArray list ? list.ToObject<List<GalleryPostInfo>>() ?? new() : new();
        var key = direction < 0 ? "reverseMarker" : "marker";
        bool carries = root.TryGetValue(key, out var cursor);
        return new GalleryPostsPage(space, direction, posts, carries, carries ? cursor!.Type == JTokenType.Null ? null : cursor.ToString() : null);
    }
}

/// <summary>A page of related spaces; a null marker ends the paging.</summary>
public sealed record RelatedSpacesPage(List<GallerySpaceInfo> Spaces, string? Marker)
{
    public static RelatedSpacesPage Read(string text)
    {
        var root = JObject.Parse(text);
        if (!root.TryGetValue("marker", out var marker)) throw new FormatException("the related spaces list has no marker");
        var spaces = root["spacesList"] is JArray list ? list.ToObject<List<GallerySpaceInfo>>() ?? new() : new();
        return new RelatedSpacesPage(spaces, marker.Type == JTokenType.Null ? null : marker.ToString());
    }
}

public sealed class GalleryPostsPageParser : HostJsonParser<GalleryPostsPage>
{
    public void Parse(string? text, Action<GalleryPostsPage> onComplete) => Run(text, GalleryPostsPage.Read, onComplete);
}

public sealed class RelatedSpacesPageParser : HostJsonParser<RelatedSpacesPage>
{
    public void Parse(string? text, Action<RelatedSpacesPage> onComplete) => Run(text, RelatedSpacesPage.Read, onComplete);
}
