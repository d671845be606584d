namespace Brimvale.Platform;

/// <summary>An image in memory: RGBA bytes, top row first. Pixels may be empty where only the size is known.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels);

/// <summary>
/// What the backend does for textures. Decode may run on any thread; every other call runs on the window thread.
/// </summary>
public interface IGraphicsDevice
{
    DecodedImage? Decode(byte[] encoded);
    object? CreateTexture(DecodedImage image);
    object? CreateRenderTexture(int width, int height);
    void Release(Texture texture);

    /// <summary>How the texture is sampled when drawn; a device without pixels ignores it.</summary>
    void SetFilter(Texture texture, FilterMode filter) { }

    /// <summary>
    /// Gives a wrapped texture a chain of smaller copies and samples it linearly between them, so it stays smooth when
    /// drawn small; a device without pixels ignores it.
    /// </summary>
    void GenerateMipMaps(Texture texture) { }

    /// <summary>Replaces a texture's pixels (RGBA, top row first, the texture's own size); a device without pixels ignores it.</summary>
    void Update(Texture texture, byte[] pixels) { }

    /// <summary>Frees the device's copies of meshes not in the set; a device that keeps none ignores it.</summary>
    void ReleaseMeshesExcept(IReadOnlySet<Mesh> inUse) { }

    /// <summary>The device's shader capability: ten times the shading language version it runs (33 for 3.30).</summary>
    int ShaderLevel => 33;

    /// <summary>The device's own number for the texture (a GL texture name), or 0 when it has none.</summary>
    nint NativePointer(Texture texture) => texture.NativeHandle is ExternalTextureHandle h ? h.Pointer : 0;
}

/// <summary>
/// A texture on the graphics device. One with an owner is released when the owner is destroyed (checked once a
/// frame); without one, it lives until <see cref="Release"/> or the window closes.
/// </summary>
public abstract class Texture
{
    private readonly RenderRegistry registry;

    private protected Texture(RenderRegistry registry, int width, int height, object handle, EngineObject? owner)
    {
        this.registry = registry;
        Width = width;
        Height = height;
        NativeHandle = handle;
        Owner = owner;
        registry.Track(this);
    }

    public int Width { get; }
    public int Height { get; }
    public object? NativeHandle { get; private set; }
    public EngineObject? Owner { get; }
    public bool IsReleased => NativeHandle is null;
    public string Name { get; set; } = "";

    public nint NativePointer => NativeHandle is null ? 0 : registry.Device.NativePointer(this);

    /// <summary>False where someone else frees the pixels; releasing then only forgets the handle.</summary>
    private protected virtual bool OwnsHandle => true;

    public void Release()
    {
        if (NativeHandle is null) return;
        registry.Untrack(this);
        if (!OwnsHandle) { NativeHandle = null; return; }
        try { registry.Device.Release(this); }
        catch (Exception e) { registry.Engine.Log.Error($"Texture '{Name}' could not be released: {e.Message}"); }
        NativeHandle = null;
    }
}

public sealed class Texture2D : Texture
{
    private readonly RenderRegistry registry;

    private Texture2D(RenderRegistry registry, DecodedImage image, object handle, EngineObject? owner)
        : base(registry, image.Width, image.Height, handle, owner) => this.registry = registry;

    /// <summary>Decodes PNG or JPEG bytes and uploads them now; main thread only. Null when the bytes are no image.</summary>
    public static Texture2D? LoadImage(byte[] encoded, EngineObject? owner = null) => LoadImage(Engine.Current, encoded, owner);

    public static Texture2D? LoadImage(Engine engine, byte[] encoded, EngineObject? owner = null)
    {
        if (!engine.IsMainThread)
        {
            engine.Log.Error("Texture2D.LoadImage must run on the main thread; use LoadImageAsync");
            return null;
        }
        var registry = RenderRegistry.Of(engine);
        if (!FitsPictureLimit(engine, encoded, "Picture")) return null;
        var image = registry.Device.Decode(encoded);
        return image is null ? null : Upload(registry, image, owner);
    }

    /// <summary>
    /// False, with a warning naming what it is, for a picture whose header gives a side above the engine's
    /// <see cref="RenderRegistry.MaxPictureSize"/>: its pixels would cost far more than its bytes.
    /// </summary>
    public static bool FitsPictureLimit(Engine engine, ReadOnlySpan<byte> encoded, string what) =>
        FitsPictureLimit(engine, encoded, what, static w => w);

    /// <summary>As <see cref="FitsPictureLimit(Engine, ReadOnlySpan{byte}, string)"/>, the name told only for the warning.</summary>
    public static bool FitsPictureLimit<TState>(Engine engine, ReadOnlySpan<byte> encoded, TState state, Func<TState, string> what)
    {
        int limit = RenderRegistry.Of(engine).MaxPictureSize;
        if (!ImageHeader.TryReadSize(encoded, out int width, out int height) || (width <= limit && height <= limit)) return true;
        engine.Log.Warning($"{what(state)} is {width} x {height} pixels, over the {limit} x {limit} limit; not decoded");
        return false;
    }

    /// <summary>Decodes on a worker thread, uploads on the main thread, then calls back there (null on failure).</summary>
    public static void LoadImageAsync(Engine engine, byte[] encoded, EngineObject? owner, Action<Texture2D?> done)
    {
        var registry = RenderRegistry.Of(engine);
        if (!FitsPictureLimit(engine, encoded, "Picture"))
        {
            engine.Dispatcher.Post(() => done(null));
            return;
        }
        Task.Run(() =>
        {
            DecodedImage? image = null;
            try { image = registry.Device.Decode(encoded); }
            catch (Exception e) { engine.Log.Error($"Texture2D decode : {e.Message}"); }
            engine.Dispatcher.Post(() =>
            {
                var texture = image is null || (owner is not null && !owner) ? null : Upload(registry, image, owner);
                done(texture);
            });
        });
    }

    /// <summary>A texture made from pixels in memory (RGBA, top row first); main thread only.</summary>
    public static Texture2D? FromPixels(Engine engine, int width, int height, byte[] pixels, EngineObject? owner = null) =>
        engine.IsMainThread ? Upload(RenderRegistry.Of(engine), new DecodedImage(width, height, pixels), owner) : null;

    /// <summary>Counts the times <see cref="SetPixels"/> gave the texture new pixels, for copies of it to follow.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>New pixels of the same size, as a video frame is uploaded; main thread only.</summary>
    public void SetPixels(byte[] pixels)
    {
        if (NativeHandle is null || pixels.Length < Width * Height * 4) return;
        registry.Device.Update(this, pixels);
        ContentVersion++;
    }

    /// <summary>Uploads RGBA pixels (top row first) drawn by code; main thread only.</summary>
    public static Texture2D? FromPixels(Engine engine, DecodedImage image, EngineObject? owner = null) =>
        Upload(RenderRegistry.Of(engine), image, owner);

    private static Texture2D? Upload(RenderRegistry registry, DecodedImage image, EngineObject? owner)
    {
        var handle = registry.Device.CreateTexture(image);
        return handle is null ? null : new Texture2D(registry, image, handle, owner);
    }
}

/// <summary>The device texture behind an <see cref="ExternalTexture"/>, by its device number.</summary>
public readonly record struct ExternalTextureHandle(nint Pointer);

/// <summary>Wraps a texture that another party created and frees (a host's texture); never frees it itself.</summary>
public sealed class ExternalTexture : Texture
{
    private ExternalTexture(RenderRegistry registry, int width, int height, nint pointer, EngineObject? owner)
        : base(registry, width, height, new ExternalTextureHandle(pointer), owner) { }

    private protected override bool OwnsHandle => false;

    public static ExternalTexture Create(Engine engine, nint pointer, int width, int height, EngineObject? owner = null) =>
        new(RenderRegistry.Of(engine), width, height, pointer, owner);

    /// <summary>The same, asking the device for mipmaps and linear filtering where it has the pixels.</summary>
    public static ExternalTexture CreateMipMapped(Engine engine, nint pointer, int width, int height, EngineObject? owner = null)
    {
        var texture = Create(engine, pointer, width, height, owner);
        if (pointer != 0) RenderRegistry.Of(engine).Device.GenerateMipMaps(texture);
        return texture;
    }
}

/// <summary>A texture a camera draws into.</summary>
public sealed class RenderTexture : Texture
{
    private RenderTexture(RenderRegistry registry, int width, int height, object handle, EngineObject? owner, RenderTextureFormat format)
        : base(registry, width, height, handle, owner) => Format = format;

    /// <summary>Depth buffer, sampling and anti-aliasing asked for when it was made.</summary>
    public RenderTextureFormat Format { get; }

    public static RenderTexture? Create(Engine engine, int width, int height, EngineObject? owner = null) =>
        Create(engine, width, height, new RenderTextureFormat(), owner);

    public static RenderTexture? Create(Engine engine, int width, int height, RenderTextureFormat format, EngineObject? owner = null)
    {
        if (width <= 0 || height <= 0 || !engine.IsMainThread) return null;
        var registry = RenderRegistry.Of(engine);
        var handle = registry.Device.CreateRenderTexture(width, height);
        if (handle is null) return null;
        var texture = new RenderTexture(registry, width, height, handle, owner, format);
        if (format.Filter != FilterMode.Bilinear) registry.Device.SetFilter(texture, format.Filter);
        return texture;
    }
}

public enum FilterMode { Point, Bilinear }

/// <summary>How a render texture is made: bits of its depth buffer, how it is sampled, samples per pixel.</summary>
public readonly record struct RenderTextureFormat(int DepthBits = 24, FilterMode Filter = FilterMode.Bilinear, int AntiAliasing = 1);

/// <summary>The device of a run without a window: reads image sizes from their headers, stores nothing.</summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    public DecodedImage? Decode(byte[] encoded) =>
        ImageHeader.TryReadSize(encoded, out int w, out int h) ? new DecodedImage(w, h, Array.Empty<byte>()) : null;

    private long nextPointer;

    public object? CreateTexture(DecodedImage image) => new HeadlessTextureHandle(Interlocked.Increment(ref nextPointer));
    public object? CreateRenderTexture(int width, int height) => new HeadlessTextureHandle(Interlocked.Increment(ref nextPointer));
    public void Release(Texture texture) { }

    public nint NativePointer(Texture texture) => texture.NativeHandle switch
    {
        HeadlessTextureHandle h => (nint)h.Number,
        ExternalTextureHandle e => e.Pointer,
        _ => 0,
    };

    private sealed record HeadlessTextureHandle(long Number);
}

/// <summary>Width and height from a PNG or JPEG header.</summary>
public static class ImageHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
        {
            width = BigEndian(data, 16, 4);
            height = BigEndian(data, 20, 4);
            return width > 0 && height > 0;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        int i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) { i++; continue; }
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            int length = BigEndian(data, i + 2, 2);
            // Start-of-frame markers carry the size; C4, C8 and CC are other tables.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BigEndian(data, i + 5, 2);
                width = BigEndian(data, i + 7, 2);
                return width > 0 && height > 0;
            }
            if (length < 2) return false;
            i += 2 + length;
        }
        return false;
    }

    private static int BigEndian(ReadOnlySpan<byte> d, int at, int count)
    {
        int v = 0;
        for (int k = 0; k < count; k++) v = (v << 8) | d[at + k];
        return v;
    }
}
