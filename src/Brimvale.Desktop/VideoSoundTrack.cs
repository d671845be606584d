using System.Globalization;
using FFMpegCore;
using Brimvale.Platform;

namespace Brimvale.Desktop;

/// <summary>
/// The sound of a video file, written beside it as a mono wave file by the machine's ffmpeg, cut where it would pass
/// the byte limit. A video without sound, or a machine without ffmpeg, gives none.
/// </summary>
public static class VideoSoundTrack
{
    public const int Rate = 22050;

    /// <summary>Room left for the wave file's header and the chunks ffmpeg adds.</summary>
    private const int HeaderRoom = 1024;

    /// <summary>A year: the longest time ffmpeg is given.</summary>
    private const double MostSeconds = 365 * 24 * 3600;

    public static string? Extract(string videoFile, long maxBytes = long.MaxValue, CancellationToken cancel = default)
    {
        string wav = videoFile + ".wav";
        // Cut by time, not by ffmpeg's size stop, which passes the limit by a packet.
        double seconds = Math.Min(Math.Max(0, maxBytes - HeaderRoom) / (double)(Rate * 2), MostSeconds);
        try
        {
            bool done = FFMpegArguments.FromFileInput(videoFile)
                .OutputToFile(wav, true, o => o.DisableVideo().WithAudioCodec("pcm_s16le").WithAudioSamplingRate(Rate)
                    .WithCustomArgument("-ac 1 -t " + seconds.ToString("0.###", CultureInfo.InvariantCulture)).ForceFormat("wav"))
                .CancellableThrough(cancel)
                .ProcessSynchronously(throwOnError: false).Success;
            if (done && !cancel.IsCancellationRequested && File.Exists(wav) && new FileInfo(wav).Length > 44) return wav;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!cancel.IsCancellationRequested) Log.Info("Videos play without sound : " + e.Message);
        }
        Delete(wav);
        return null;
    }

    public static void Delete(string? file)
    {
        if (string.IsNullOrEmpty(file)) return;
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
