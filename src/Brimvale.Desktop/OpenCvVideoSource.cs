using System.Runtime.InteropServices;
using Brimvale.Platform;
using OpenCvSharp;

namespace Brimvale.Desktop;

/// <summary>
/// A video decoded on the desktop: streamed once into a temporary file of our own naming (up to a byte limit),
/// frames read in order and converted to RGBA, its sound written beside it. A video over the frame limit is copied at
/// the limit's size while it opens, so its frames are decoded small; where that copy cannot be made, each frame is
/// scaled down after decoding. Only http and https addresses are opened. Disposing it deletes what it wrote.
/// </summary>
public sealed class OpenCvVideoSource : IVideoSource
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly VideoCapture capture;
    private readonly string file;
    private readonly Mat frame = new();
    private readonly Mat scaled = new();
    private readonly Mat rgba = new();
    private readonly bool scale;
    private int next;

    private OpenCvVideoSource(VideoCapture capture, string file, string? soundFile, int maxFrameSize)
    {
        this.capture = capture;
        this.file = file;
        SoundFile = soundFile;
        (Width, Height) = FrameSize(capture.FrameWidth, capture.FrameHeight, maxFrameSize);
        scale = Width != capture.FrameWidth || Height != capture.FrameHeight;
        FrameRate = capture.Fps > 0 ? capture.Fps : 25;
        Length = capture.FrameCount > 0 ? capture.FrameCount / FrameRate : 0;
    }

    public int Width { get; }
    public int Height { get; }
    public double Length { get; }
    public double FrameRate { get; }
    public string? SoundFile { get; }
    /// <summary>The size frames come out of the decoder, before any scaling.</summary>
    public (int Width, int Height) DecodedSize => (capture.FrameWidth, capture.FrameHeight);

    /// <summary>The size a frame is shown at: its own, or scaled down, aspect kept, until no side is over the limit.</summary>
    public static (int Width, int Height) FrameSize(int width, int height, int maxFrameSize)
    {
        if (width <= maxFrameSize && height <= maxFrameSize) return (width, height);
        double factor = (double)maxFrameSize / Math.Max(width, height);
        return (Math.Max(1, (int)Math.Round(width * factor)), Math.Max(1, (int)Math.Round(height * factor)));
    }

    /// <summary>A body that stops coming for this long is given up: the post then shows its still, not a spinner for ever.</summary>
    public static readonly TimeSpan DefaultStall = TimeSpan.FromSeconds(20);

    /// <param name="folder">Where the video and its sound are written; the machine's temporary folder by default.</param>
    /// <param name="stall">How long the body may stop coming before it is given up; <see cref="DefaultStall"/> by default.</param>
    public static IVideoSource? Open(string url, MediaLimits limits, CancellationToken cancel = default, string? folder = null, TimeSpan? stall = null)
    {
        if (!WebAddress.TryParse(url, out var uri)) return null;
        string file = Path.Combine(folder ?? Path.GetTempPath(), "brimvale-video-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var output = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.Asynchronous))
                CappedDownload.CopyAsync(http, uri, output, limits.MaxVideoBytes, cancel, stall ?? DefaultStall).GetAwaiter().GetResult();
            cancel.ThrowIfCancellationRequested();
            return OpenFile(file, deleteWhenDone: true, limits, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            TryDelete(file);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidDataException or TimeoutException)
        {
            Log.Warning("The video at " + uri + " could not be fetched : " + e.Message);
            TryDelete(file);
            return null;
        }
    }

    /// <summary>A video file already on disk; a file this source fetched is deleted when it is disposed.</summary>
    public static IVideoSource? OpenFile(string path, bool deleteWhenDone = false, MediaLimits? limits = null, CancellationToken cancel = default)
    {
        limits ??= new MediaLimits { MaxVideoFrameSize = int.MaxValue, MaxSoundBytes = long.MaxValue };
        var capture = new VideoCapture(path);
        if (!capture.IsOpened() || capture.FrameWidth <= 0 || capture.FrameHeight <= 0)
        {
            capture.Dispose();
            if (deleteWhenDone) TryDelete(path);
            return null;
        }
        string? sound = VideoSoundTrack.Extract(path, limits.MaxSoundBytes, cancel);
        string file = deleteWhenDone ? path : "";
        var (width, height) = FrameSize(capture.FrameWidth, capture.FrameHeight, limits.MaxVideoFrameSize);
        if ((width, height) != (capture.FrameWidth, capture.FrameHeight) && !cancel.IsCancellationRequested
            && Downscaled(path, EvenDown(width), EvenDown(height), limits.MaxVideoBytes, cancel) is { } small)
        {
            capture.Dispose();
            if (deleteWhenDone) TryDelete(path);
            (capture, file) = small;
        }
        if (cancel.IsCancellationRequested)
        {
            capture.Dispose();
            if (file.Length > 0) TryDelete(file);
            VideoSoundTrack.Delete(sound);
            return null;
        }
        return new OpenCvVideoSource(capture, file, sound, limits.MaxVideoFrameSize);
    }

    // The copy's encoder takes even sides only.
    private static int EvenDown(int side) => Math.Max(2, side & ~1);

    private static (VideoCapture Capture, string File)? Downscaled(string path, int width, int height, long maxBytes, CancellationToken cancel)
    {
        if (VideoDownscale.Copy(path, width, height, maxBytes, cancel) is not { } copy) return null;
        var capture = new VideoCapture(copy);
        if (capture.IsOpened() && capture.FrameWidth == width && capture.FrameHeight == height) return (capture, copy);
        capture.Dispose();
        TryDelete(copy);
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
        if (scale) Cv2.Resize(frame, scaled, new Size(Width, Height), 0, 0, InterpolationFlags.Area);
        Cv2.CvtColor(scale ? scaled : frame, rgba, ColorConversionCodes.BGR2RGBA);
        int bytes = Width * Height * 4;
        if (pixels.Length < bytes || !rgba.IsContinuous()) return false;
        Marshal.Copy(rgba.Data, pixels, 0, bytes);
        return true;
    }

    public void Dispose()
    {
        capture.Dispose();
        frame.Dispose();
        scaled.Dispose();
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
