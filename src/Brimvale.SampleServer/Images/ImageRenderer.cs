/*
 * Turns an address into a PNG with nothing stored: the text is hashed, the hash picks the colours
 * and the size of a centred disc, and PngEncoder packs the pixels. The same path gives the same
 * pixels.
 */
using System.Text;

namespace Brimvale.SampleServer.Images;

/// <summary>Draws a small picture whose colours come only from the address text, so that images differ.</summary>
public static class ImageRenderer
{
    public static byte[] Render(string path)
    {
        var (width, height) = ImagePath.IsPostMedia(path) ? (160, 120) : (64, 64);
        var hash = Fnv1a(path);
        var (r1, g1, b1) = ((byte)hash, (byte)(hash >> 8), (byte)(hash >> 16));
        var (r2, g2, b2) = ((byte)(255 - r1), (byte)(255 - g1), (byte)(255 - b1));
        // The added part is 0 to 255/1024, so the radius stays below half the shorter side: 16 to
        // about 31.9 pixels for a 64 by 64 picture.
        var radius = Math.Min(width, height) * (0.25 + (hash >> 24 & 0xFF) / 1024.0);
        var pixels = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = x - width / 2.0;
                var dy = y - height / 2.0;
                var inside = dx * dx + dy * dy <= radius * radius;
                // Runs from 0 to 63 along the diagonal. Less 32 it can push a channel outside 0 to
                // 255, where a bare byte cast would wrap, hence the clamps.
                var shade = (x + y) * 64 / (width + height);
                var i = (y * width + x) * 3;
                pixels[i] = inside ? r2 : (byte)Math.Clamp(r1 + shade - 32, 0, 255);
                pixels[i + 1] = inside ? g2 : (byte)Math.Clamp(g1 + shade - 32, 0, 255);
                pixels[i + 2] = inside ? b2 : (byte)Math.Clamp(b1 + shade - 32, 0, 255);
            }
        }
        return PngEncoder.Encode(width, height, pixels);
    }

    private static ulong Fnv1a(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text)) hash = unchecked((hash ^ b) * 1099511628211UL);
        return hash;
    }
}
