using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// How much a picture or a video may cost: the largest side of a picture decoded (BRIMVALE_MAX_PICTURE_SIZE, pixels),
/// the largest video body fetched (BRIMVALE_MAX_VIDEO_MB) and the largest side of a decoded video frame
/// (BRIMVALE_MAX_VIDEO_SIZE, pixels; larger frames are scaled down). A setting that is not a positive whole number
/// keeps its default.
/// </summary>
public sealed record MediaLimits
{
    public const string MaxPictureSizeVariable = "BRIMVALE_MAX_PICTURE_SIZE";
    public const string MaxVideoMegabytesVariable = "BRIMVALE_MAX_VIDEO_MB";
    public const string MaxVideoSizeVariable = "BRIMVALE_MAX_VIDEO_SIZE";

    public int MaxPictureSize { get; init; } = RenderRegistry.DefaultMaxPictureSize;
    public long MaxVideoBytes { get; init; } = 256L << 20;
    public int MaxVideoFrameSize { get; init; } = 1920;

    public static MediaLimits FromEnvironment(Func<string, string?> read)
    {
        var limits = new MediaLimits();
        long Get(string name, long fallback, long most) =>
            long.TryParse(read(name)?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long v) && v > 0 ? Math.Min(v, most) : fallback;
        return limits with
        {
            MaxPictureSize = (int)Get(MaxPictureSizeVariable, limits.MaxPictureSize, 65535),
            MaxVideoBytes = Get(MaxVideoMegabytesVariable, limits.MaxVideoBytes >> 20, 1L << 20) << 20,
            MaxVideoFrameSize = (int)Get(MaxVideoSizeVariable, limits.MaxVideoFrameSize, 16384),
        };
    }

    /// <summary>The engine's pictures are held to this picture limit from now on.</summary>
    public void ApplyTo(Engine engine) => RenderRegistry.Of(engine).MaxPictureSize = MaxPictureSize;
}
