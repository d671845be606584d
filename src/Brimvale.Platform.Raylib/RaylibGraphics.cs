/*
 * Turns PNG and JPEG bytes into RGBA pixels, and pixels into GL textures that callers hold as
 * boxed raylib structs. The other methods tell uploaded textures, render targets and external
 * handles apart by the type in NativeHandle, mostly through Sampled. Beside the uploads runs a set
 * of GL names with wholly opaque pixels: CreateTexture and Update refresh it through KeepOpacity,
 * Release takes names out, and IsOpaque reads it. Methods that create, change or release GL
 * objects throw off the engine's main thread before touching anything.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Brimvale.Platform.Raylib;

/// <summary>Raylib textures behind the platform's. Decoding is CPU only; the rest must run on the window thread.</summary>
internal sealed class RaylibGraphics : IGraphicsDevice
{
    private readonly Engine engine;
    /// <summary>
    /// When null, ReleaseMeshesExcept only checks the thread and releases nothing.
    /// </summary>
    private readonly Action<IReadOnlySet<Mesh>>? keepOnlyMeshes;
    // GL names of the uploaded textures without a texel of any transparency, checked when their pixels come in.
    private readonly HashSet<uint> opaque = new();

    public RaylibGraphics(Engine engine, Action<IReadOnlySet<Mesh>>? keepOnlyMeshes = null)
    {
        this.engine = engine;
        this.keepOnlyMeshes = keepOnlyMeshes;
    }

    public void ReleaseMeshesExcept(IReadOnlySet<Mesh> inUse)
    {
        RequireWindowThread();
        keepOnlyMeshes?.Invoke(inUse);
    }

    public unsafe DecodedImage? Decode(byte[] encoded)
    {
        string? type = ImageType(encoded);
        // A picture whose size its header does not give could not have been held to the size limit.
        if (type is null || !ImageHeader.TryReadSize(encoded, out _, out _)) return null;
        // The type comes from the leading bytes, since raylib picks its decoder by a file
        // extension and there is no file name here.
        RlImage image = Rl.LoadImageFromMemory(type, encoded);
        if (image.Data == null) return null;
        var pixels = TakeRgba(ref image);
        // TakeRgba has unloaded the image, so its Data is gone; Width and Height are plain fields
        // of the local struct and still hold.
        return new DecodedImage(image.Width, image.Height, pixels);
    }

    public unsafe object? CreateTexture(DecodedImage image)
    {
        RequireWindowThread();
        // Four bytes per texel: 256 by 256 needs 262,144. With fewer, raylib would read past the
        // end of the array.
        if (image.Pixels.Length < image.Width * image.Height * 4) return null;
        // Pinned so that the collector cannot move the array while raylib copies it to the GPU.
        // The image struct only borrows this memory, so it is not unloaded.
        fixed (byte* p = image.Pixels)
        {
            var rlImage = new RlImage
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.LoadTextureFromImage(rlImage);
            // Leaving here keeps 0 out of the opaque set; Sampled gives 0 for a missing handle,
            // which IsOpaque would otherwise call opaque.
            if (texture.Id == 0) return null;
            Rl.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            KeepOpacity(texture.Id, image.Pixels, image.Width * image.Height);
            return texture;
        }
    }

    public object? CreateRenderTexture(int width, int height)
    {
        RequireWindowThread();
        var rt = Rl.LoadRenderTexture(width, height);
        if (rt.Id == 0) return null;
        Rl.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        return rt;
    }

    public void SetFilter(Texture texture, FilterMode filter)
    {
        RequireWindowThread();
        // Modes other than Point become bilinear.
        var mode = filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;
        if (texture.NativeHandle is RlRenderTexture rt) Rl.SetTextureFilter(rt.Texture, mode);
        else if (texture.NativeHandle is RlTexture t) Rl.SetTextureFilter(t, mode);
    }

    public void GenerateMipMaps(Texture texture)
    {
        RequireWindowThread();
        var (id, _) = Sampled(texture);
        if (id == 0) return;
        var t = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        Rl.GenTextureMipmaps(ref t);
        // Uses the local struct because GenTextureMipmaps has raised its mipmap count; with a
        // count of 1 raylib falls back to bilinear.
        Rl.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
    }

    public unsafe void Update(Texture texture, byte[] pixels)
    {
        RequireWindowThread();
        if (texture.NativeHandle is not RlTexture t) return;
        fixed (byte* p = pixels) Rl.UpdateTexture(t, p);
        // New pixels can gain or lose transparency, so the name is judged again and added or
        // removed.
        KeepOpacity(t.Id, pixels, t.Width * t.Height);
    }

    public void Release(Texture texture)
    {
        RequireWindowThread();
        switch (texture.NativeHandle)
        {
            case RlTexture t:
                // GL may give a freed name to a later texture, even a render target whose pixels
                // are not checked here; a stale entry would pass it off as opaque.
                opaque.Remove(t.Id);
                Rl.UnloadTexture(t);
                break;
            case RlRenderTexture rt: Rl.UnloadRenderTexture(rt); break;
        }
    }

    /// <summary>The GL texture id to sample, and whether its rows run bottom-up (render textures).</summary>
    public static (uint Id, bool BottomUp) Sampled(Texture? texture) => texture?.NativeHandle switch
    {
        RlTexture t => (t.Id, false),
        RlRenderTexture rt => (rt.Texture.Id, true),
        ExternalTextureHandle e => ((uint)e.Pointer, false),
        _ => (0u, false),
    };

    public nint NativePointer(Texture texture) => (nint)Sampled(texture).Id;

    /// <summary>
    /// Whether every texel of the texture (or of the uploaded one a host texture names) is wholly opaque, so that
    /// however it is sampled it hides what it is drawn over.
    /// </summary>
    public bool IsOpaque(Texture? texture) => texture is { IsReleased: false } && opaque.Contains(Sampled(texture).Id);

    /// <summary>
    /// Reads just the first texels * 4 bytes, one uint per texel, so spare bytes at the end of the
    /// array do not count.
    /// </summary>
    private void KeepOpacity(uint id, byte[] pixels, int texels)
    {
        if (AllOpaque(MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, texels * 4)))) opaque.Add(id);
        else opaque.Remove(id);
    }

    private static bool AllOpaque(ReadOnlySpan<uint> rgba)
    {
        // Alpha is the fourth byte in memory, hence the top byte of a little-endian uint: bytes 10
        // 20 30 FF read as 0xFF302010.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        int i = 0;
        var all = new Vector<uint>(alpha);
        // Whole vectors first, then the rest singly: with 8 lanes and 20 texels this covers 0 to
        // 15 and the loop below 16 to 19.
        for (; i + Vector<uint>.Count <= rgba.Length; i += Vector<uint>.Count)
            if (!Vector.EqualsAll(new Vector<uint>(rgba[i..]) & all, all)) return false;
        for (; i < rgba.Length; i++)
            if ((rgba[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>Copies a raylib image out as RGBA bytes, top row first, and unloads it.</summary>
    internal static unsafe byte[] TakeRgba(ref RlImage image)
    {
        try
        {
            // Converting first makes the native buffer four bytes per pixel, the length copied
            // below. The finally block unloads the image even if the allocation throws.
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void RequireWindowThread()
    {
        if (!engine.IsMainThread) throw new InvalidOperationException("GL work must run on the window thread.");
    }

    private static string? ImageType(byte[] d)
    {
        // Length is tested before any byte is read, so an empty or short array gives null instead
        // of an index error.
        if (d.Length > 8 && d[0] == 0x89 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G') return ".png";
        if (d.Length > 3 && d[0] == 0xFF && d[1] == 0xD8) return ".jpg";
        return null;
    }
}
