using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>A drawn frame as RGBA bytes, top row first; pixels are addressed with the bottom-left origin.</summary>
public sealed class FrameCapture
{
    private FrameCapture(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    internal static FrameCapture FromScreen()
    {
        var image = Rl.LoadImageFromScreen();
        int width = image.Width, height = image.Height;
        return new FrameCapture(width, height, RaylibGraphics.TakeRgba(ref image));
    }

    /// <summary>The pixel at x from the left and y from the bottom, as 0..255 channels.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Writes the frame as PNG to exactly this path, creating its folder.</summary>
    public unsafe void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        fixed (byte* p = Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p, Width = Width, Height = Height, Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Rl.ExportImage(image, full)) throw new IOException($"Could not write '{full}'.");
        }
    }
}
