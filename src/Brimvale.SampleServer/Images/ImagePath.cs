using System.Text.RegularExpressions;

namespace Brimvale.SampleServer.Images;

/// <summary>
/// Accepts only the shapes of the module's image addresses (post media and thumbnails, own and predefined logos,
/// interest icons), optionally under "gw/". Anything else, including every path with "..", is refused.
/// </summary>
public static partial class ImagePath
{
    private const int MaxLength = 200;

    public static bool IsValid(string? path) =>
        path is { Length: > 0 and <= MaxLength } && Shape().IsMatch(path);

    /// <summary>Post media are wide pictures; logos and icons are square.</summary>
    public static bool IsPostMedia(string path) => path.StartsWith("posts/", StringComparison.Ordinal)
        || path.StartsWith("gw/posts/", StringComparison.Ordinal);

    [GeneratedRegex(
        @"^(gw/)?(posts/[0-9]{1,19}/(thumbs/)?[0-9]{1,19}|spaces/[0-9]{1,19}/logos/[0-9]{1,19}|[0-9]{1,19}/[0-9]{1,19}/logos/[0-9]{1,19}|predefined_logos/[0-9]{1,19}|interests/new/exploration/[0-9]{1,19})\.[a-z0-9]{1,5}\z",
        RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
