using System.Globalization;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Bench;

/// <summary>
/// Compares the PNGs of the same names in two folders (the scenes' frames before and after a change): the PSNR over
/// all channels, the largest difference of one channel, and the share of pixels where some channel differs by more
/// than 16 (the scenes' own animation moves a few things between any two runs).
/// </summary>
internal static class PictureCompare
{
    public static unsafe int Run(string before, string after)
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        foreach (var path in Directory.GetFiles(before, "*.png").Where(p => !p.EndsWith(".diff.png", StringComparison.Ordinal)).Order())
        {
            var other = Path.Combine(after, Path.GetFileName(path));
            if (!File.Exists(other)) continue;
            var a = Rl.LoadImage(path);
            var b = Rl.LoadImage(other);
            Rl.ImageFormat(ref a, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            Rl.ImageFormat(ref b, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                Console.WriteLine($"{Path.GetFileName(path)}: sizes differ");
                continue;
            }
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            long pixels = (long)a.Width * a.Height;
            double squares = 0;
            int largest = 0;
            long differing = 0;
            for (long i = 0; i < pixels; i++)
            {
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                    squares += d * d;
                    worst = Math.Max(worst, d);
                }
                largest = Math.Max(largest, worst);
                if (worst > 16) differing++;
                // The differences marked, for a look: white where they are large, the old picture dimmed elsewhere.
                for (int c = 0; c < 3; c++) pb[i * 4 + c] = worst > 16 ? (byte)255 : (byte)(pa[i * 4 + c] / 4);
            }
            double mse = squares / (pixels * 3);
            string psnr = mse == 0 ? "identical" : (10 * Math.Log10(255.0 * 255.0 / mse)).ToString("F1", CultureInfo.InvariantCulture) + " dB";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileNameWithoutExtension(path),-14} PSNR {psnr,-10} largest channel difference {largest,3}; pixels differing by more than 16: {100.0 * differing / pixels:F2}%"));
            Rl.ExportImage(b, Path.Combine(after, Path.GetFileNameWithoutExtension(path) + ".diff.png"));
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
        return 0;
    }
}
