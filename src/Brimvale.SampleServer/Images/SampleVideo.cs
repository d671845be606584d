using OpenCvSharp;

namespace Brimvale.SampleServer.Images;

/// <summary>
/// The one short video every video post plays: three seconds of a ball crossing a shifting background, a rising tone
/// a second, made once on first use. Silent where the machine has no ffmpeg; empty where it cannot encode video.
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
            return WithSound(file) is { } sounded ? sounded : File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or OpenCvSharpException or IOException)
        {
            return [];
        }
        finally
        {
            Delete(file);
        }
    }

    public const int SoundRate = 22050;

    /// <summary>The video with its tone muxed in; none when ffmpeg cannot be run.</summary>
    private static byte[]? WithSound(string video)
    {
        string wav = video + ".wav", muxed = video + ".sound.mp4";
        try
        {
            File.WriteAllBytes(wav, Tone());
            bool done = FFMpegCore.FFMpegArguments.FromFileInput(video).AddFileInput(wav)
                .OutputToFile(muxed, true, o => o.WithCustomArgument("-map 0:v:0 -map 1:a:0 -c:v copy -c:a aac -shortest"))
                .ProcessSynchronously(throwOnError: false).Success;
            return done && File.Exists(muxed) ? File.ReadAllBytes(muxed) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
        finally
        {
            Delete(wav);
            Delete(muxed);
        }
    }

    /// <summary>Mono 16-bit wave: in second n a tone of 440 + 110 n Hz, sounding for its first half.</summary>
    private static byte[] Tone()
    {
        int samples = SoundRate * Seconds;
        using var stream = new MemoryStream(44 + samples * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SoundRate);
        w.Write(SoundRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            int second = i / SoundRate;
            bool on = i % SoundRate < SoundRate / 2;
            double v = on ? 0.2 * Math.Sin(2 * Math.PI * (440 + 110 * second) * i / SoundRate) : 0;
            w.Write((short)(v * short.MaxValue));
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// A video of one flat colour (red, green, blue) with a stereo tone at 44,100 samples a second, made by ffmpeg;
    /// empty where the machine has no ffmpeg.
    /// </summary>
    public static byte[] Clip(int width, int height, double seconds, (byte R, byte G, byte B) colour, double framesPerSecond = 2)
    {
        string file = Path.Combine(Path.GetTempPath(), "sample-clip-" + Guid.NewGuid().ToString("N") + ".mp4");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            string video = string.Format(inv, "color=c=0x{0:x2}{1:x2}{2:x2}:s={3}x{4}:r={5}:d={6}", colour.R, colour.G, colour.B, width, height, framesPerSecond, seconds);
            string tone = string.Format(inv, "sine=f=440:sample_rate=44100:d={0}", seconds);
            bool done = FFMpegCore.FFMpegArguments.FromFileInput(video, false, o => o.ForceFormat("lavfi"))
                .AddFileInput(tone, false, o => o.ForceFormat("lavfi"))
                .OutputToFile(file, true, o => o.WithCustomArgument("-c:v mpeg4 -q:v 4 -pix_fmt yuv420p -c:a aac -ac 2 -shortest"))
                .ProcessSynchronously(throwOnError: false).Success;
            return done && File.Exists(file) ? File.ReadAllBytes(file) : [];
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return [];
        }
        finally
        {
            Delete(file);
        }
    }

    private static void Delete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
    }
}
