using System.Globalization;
using Brimvale.TrendingPostsModels;

namespace Brimvale;

/// <summary>
/// Image addresses built from host and server values: ids are written as numbers, extensions come from a short
/// list, and any other text that becomes a path segment is escaped, so no value can reach another path. Each is
/// written in one go: the address is the only text made.
/// </summary>
public static class ImageAddress
{
    private static readonly HashSet<string> ImageTypes = new(StringComparer.Ordinal) { "png", "jpg", "jpeg", "webp", "gif", "mp4" };

    public const string DefaultImageType = "png";

    public static string Post(string photos, string postId, long attachmentId, Extension extension) =>
        PostPicture(photos, postId, "/", attachmentId, extension);

    public static string Thumb(string photos, string postId, long attachmentId, Extension extension) =>
        PostPicture(photos, postId, "/thumbs/", attachmentId, extension);

    private static string PostPicture(string photos, string postId, string folder, long attachmentId, Extension extension) =>
        long.TryParse(postId, NumberStyles.None, CultureInfo.InvariantCulture, out long id)
            ? string.Create(CultureInfo.InvariantCulture, $"{photos}posts/{id}{folder}{attachmentId}.{Name(extension)}")
            : string.Create(CultureInfo.InvariantCulture, $"{photos}posts/{Segment(postId)}{folder}{attachmentId}.{Name(extension)}");

    public static string OwnLogo(string imagesBase, long interestId, long spaceId, int version, string? imageType) =>
        string.Create(CultureInfo.InvariantCulture, $"{imagesBase}{interestId}/{spaceId}/logos/{version}.{ImageType(imageType)}");

    public static string PredefinedLogo(string imagesBase, long logoId, string? imageType) =>
        string.Create(CultureInfo.InvariantCulture, $"{imagesBase}{SpaceEntity.PRE_DEFINED_SPACES_IMAGES_KEY}{logoId}.{ImageType(imageType)}");

    /// <summary>An allowed image type as given, in lower case; anything else becomes png.</summary>
    public static string ImageType(string? imageType)
    {
        var lower = imageType?.Trim().ToLowerInvariant();
        return lower is not null && ImageTypes.Contains(lower) ? lower : DefaultImageType;
    }

    /// <summary>A decimal id stays as it is; any other text is escaped into one segment.</summary>
    public static string Segment(string? value)
    {
        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long id)) return Dec(id);
        return Uri.EscapeDataString(value ?? "").Replace(".", "%2E", StringComparison.Ordinal);
    }

    private static string Name(Extension extension) => extension == Extension.mp4 ? "mp4" : "jpg";

    private static string Dec(long value) => value.ToString(CultureInfo.InvariantCulture);
}
