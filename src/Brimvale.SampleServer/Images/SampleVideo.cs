using OpenCvSharp;

namespace Brimvale.SampleServer.Images;

/// <summary>
/// The one short video every video post plays: three seconds of a ball crossing a shifting background, made once on
/// first use. Empty where the machine cannot encode video.
/// </summary>
public static class SampleVideo
{
    public const int Width = 320, Height = 180, FramesPerSecond = 15, Seconds = 3;

    private static readonly Lazy<byte[]> bytes = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static byte[] Bytes => bytes.Value;

    /// <summary>Post media addresses with a video's extension.</summary>
    public static bool IsVideo(string path) =>
        ImagePath.IsPostMedia(path) && !path.Contains("/thumbs/", StringComparison.Ordinal) && path.EndsWith(".mp4", StringComparison.Ordinal);

    private static byte[] Make()
    {
        string file = Path.Combine(Path.GetTempPath(), "sample-video-" + Guid.NewGuid().ToString("N") + ".mp4");
        try
        {
            using (var writer = new VideoWriter(file, FourCC.MP4V, FramesPerSecond, new Size(Width, Height)))
            {
                if (!writer.IsOpened()) return [];
                int frames = FramesPerSecond * Seconds;
                for (int i = 0; i < frames; i++)
                {
                    double t = (double)i / frames;
                    using var frame = new Mat(Height, Width, MatType.CV_8UC3, new Scalar(60 + 120 * t, 40, 160 - 100 * t));
                    Cv2.Circle(frame, new Point((int)(20 + (Width - 40) * t), Height / 2), 22, new Scalar(255, 255, 255), -1);
                    Cv2.PutText(frame, (i / FramesPerSecond + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                        new Point(12, 30), HersheyFonts.HersheySimplex, 0.9, new Scalar(255, 255, 255), 2);
                    writer.Write(frame);
                }
            }
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or OpenCvSharpException or IOException)
        {
            return [];
        }
        finally
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }
}
