using FFMpegCore;
using Brimvale.Platform;

namespace Brimvale.Desktop;

/// <summary>
/// The sound of a video file, written beside it as a wave file by the machine's ffmpeg. A video without sound, or a
/// machine without ffmpeg, gives none.
/// </summary>
public static class VideoSoundTrack
{
    public static string? Extract(string videoFile)
    {
        string wav = videoFile + ".wav";
        try
        {
            bool done = FFMpegArguments.FromFileInput(videoFile)
                .OutputToFile(wav, true, o => o.DisableVideo().WithAudioCodec("pcm_s16le").ForceFormat("wav"))
                .ProcessSynchronously(throwOnError: false).Success;
            if (done && File.Exists(wav) && new FileInfo(wav).Length > 44) return wav;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("Videos play without sound : " + e.Message);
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
