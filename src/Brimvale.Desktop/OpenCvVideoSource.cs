using System.Runtime.InteropServices;
using Brimvale.Platform;
using OpenCvSharp;

namespace Brimvale.Desktop;

/// <summary>
/// A video decoded on the desktop: fetched once into a temporary file of our own naming, frames read in order and
/// converted to RGBA, its sound written beside it. Only http and https addresses are opened.
/// </summary>
public sealed class OpenCvVideoSource : IVideoSource
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly VideoCapture capture;
    private readonly string file;
    private readonly Mat frame = new();
    private readonly Mat rgba = new();
    private int next;

    private OpenCvVideoSource(VideoCapture capture, string file, string? soundFile)
    {
        this.capture = capture;
        this.file = file;
        SoundFile = soundFile;
        Width = capture.FrameWidth;
        Height = capture.FrameHeight;
        FrameRate = capture.Fps > 0 ? capture.Fps : 25;
        Length = capture.FrameCount > 0 ? capture.FrameCount / FrameRate : 0;
    }

    public int Width { get; }
    public int Height { get; }
    public double Length { get; }
    public double FrameRate { get; }
    public string? SoundFile { get; }

    public static IVideoSource? Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        string file = Path.Combine(Path.GetTempPath(), "brimvale-video-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(file, http.GetByteArrayAsync(uri).GetAwaiter().GetResult());
            return OpenFile(file, deleteWhenDone: true);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Log.Warning("The video at " + uri + " could not be fetched : " + e.Message);
            TryDelete(file);
            return null;
        }
    }

    /// <summary>A video file already on disk; a file this source fetched is deleted when it is disposed.</summary>
    public static IVideoSource? OpenFile(string path, bool deleteWhenDone = false)
    {
        var capture = new VideoCapture(path);
        if (capture.IsOpened() && capture.FrameWidth > 0 && capture.FrameHeight > 0)
            return new OpenCvVideoSource(capture, deleteWhenDone ? path : "", VideoSoundTrack.Extract(path));
        capture.Dispose();
        if (deleteWhenDone) TryDelete(path);
        return null;
    }

    public bool ReadFrame(int index, byte[] pixels)
    {
        if (index < next)
        {
            capture.PosFrames = index;
            next = index;
        }
        while (next <= index)
        {
            if (!capture.Read(frame) || frame.Empty()) return false;
            next++;
        }
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
        int bytes = Width * Height * 4;
        if (pixels.Length < bytes || !rgba.IsContinuous()) return false;
        Marshal.Copy(rgba.Data, pixels, 0, bytes);
        return true;
    }

    public void Dispose()
    {
        capture.Dispose();
        frame.Dispose();
        rgba.Dispose();
        if (file.Length > 0) TryDelete(file);
        VideoSoundTrack.Delete(SoundFile);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
    }
}
