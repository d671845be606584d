using FFMpegCore;
using Brimvale.Platform;

namespace Brimvale.Desktop;

/// <summary>
/// A copy of a video file at a smaller frame size, made by the machine's ffmpeg, so that its frames are decoded at
/// that size. None on a machine without ffmpeg, or when the copy cannot be made.
/// </summary>
public static class VideoDownscale
{
    /// <param name="maxBytes">The copy stops growing here, as the fetched file did.</param>
    public static string? Copy(string videoFile, int width, int height, long maxBytes, CancellationToken cancel)
    {
        string copy = videoFile + ".scaled.mp4";
        try
        {
            bool done = FFMpegArguments.FromFileInput(videoFile)
                .OutputToFile(copy, true, o => o.WithCustomArgument("-an")
                    .WithVideoFilters(f => f.Scale(width, height)).WithVideoCodec("mpeg4")
                    .WithCustomArgument("-q:v 4 -pix_fmt yuv420p -fs " + maxBytes))
                .CancellableThrough(cancel)
                .ProcessSynchronously(throwOnError: false).Success;
            if (done && !cancel.IsCancellationRequested && File.Exists(copy)) return copy;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!cancel.IsCancellationRequested) Log.Info("Large videos are scaled as they play : " + e.Message);
        }
        VideoSoundTrack.Delete(copy);
        return null;
    }
}
