using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// How much a picture or a video may cost: the largest side of a picture decoded (BRIMVALE_MAX_PICTURE_SIZE, pixels),
/// the largest video body fetched (BRIMVALE_MAX_VIDEO_MB) and the largest side of a decoded video frame
/// (BRIMVALE_MAX_VIDEO_SIZE, pixels; larger videos are scaled down), and the largest sound file a video's sound is
/// written to (BRIMVALE_MAX_SOUND_MB; a longer sound is cut there). A setting that is not a positive whole number keeps
/// its default.
/// </summary>
public sealed record MediaLimits
{
    public const string MaxPictureSizeVariable = "BRIMVALE_MAX_PICTURE_SIZE";
    public const string MaxVideoMegabytesVariable = "BRIMVALE_MAX_VIDEO_MB";
    public const string MaxVideoSizeVariable = "BRIMVALE_MAX_VIDEO_SIZE";
    public const string MaxSoundMegabytesVariable = "BRIMVALE_MAX_SOUND_MB";

    public int MaxPictureSize { get; init; } = RenderRegistry.DefaultMaxPictureSize;
    public long MaxVideoBytes { get; init; } = 256L << 20;
    public int MaxVideoFrameSize { get; init; } = 1920;
    /// <summary>Mono at 22,050 samples a second, a 10-minute sound takes 26.5 MB.</summary>
    public long MaxSoundBytes { get; init; } = 32L << 20;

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
            MaxSoundBytes = Get(MaxSoundMegabytesVariable, limits.MaxSoundBytes >> 20, 1L << 20) << 20,
        };
    }

    /// <summary>The engine's pictures are held to this picture limit from now on.</summary>
    public void ApplyTo(Engine engine) => RenderRegistry.Of(engine).MaxPictureSize = MaxPictureSize;
}
