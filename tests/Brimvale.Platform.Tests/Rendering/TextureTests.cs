/*
 * Checks reading picture sizes from headers, loading textures at once and in the background, and
 * releasing them with their owner or when nothing alive refers to them. The pictures are bare
 * headers built by Png and Jpeg, so their stated size can be huge while the data stays tiny.
 * Background loads finish through a callback that the host's frames run, so those tests step the
 * host until it arrives.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Smallest headers that carry a size: PNG signature + IHDR, and JPEG SOI + APP0 + SOF0.
    private static byte[] Png(int w, int h) =>
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }
            .Concat(BitConverter.GetBytes(w).Reverse()).Concat(BitConverter.GetBytes(h).Reverse())
            .Concat(new byte[] { 8, 6, 0, 0, 0 }).ToArray();

    /// <summary>
    /// Height goes before width, high byte first: 300 becomes 1 and 44. Two bytes a side allow
    /// values up to 65535.
    /// </summary>
    private static byte[] Jpeg(int w, int h) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC4, 0, 2, 0xFF, 0xC0, 0, 11, 8,
        (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0,
    };

    [Fact]
    public void Header_sizes_of_png_and_jpeg_are_read_and_junk_is_refused()
    {
        Assert.True(ImageHeader.TryReadSize(Png(640, 480), out int w, out int h));
        Assert.Equal((640, 480), (w, h));
        // The sides differ, so swapping width and height would show.
        Assert.True(ImageHeader.TryReadSize(Jpeg(300, 1024), out w, out h));
        Assert.Equal((300, 1024), (w, h));
        Assert.False(ImageHeader.TryReadSize("not an image"u8.ToArray(), out _, out _));
        // Bytes that cannot be read give null, not an exception.
        Assert.Null(Texture2D.LoadImage(host.Engine, new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void Unloading_unused_assets_releases_only_the_textures_nothing_alive_refers_to()
    {
        var e = host.Engine;
        // Four bytes are one RGBA pixel. Only the texture made with an owner is tied to an
        // object's life.
        Texture2D Made(EngineObject? owner = null) => Texture2D.FromPixels(e, 1, 1, new byte[4], owner)!;
        var drawn = Made();
        var onGone = Made();
        var waiting = Made();
        var loose = Made();
        var cached = Made();
        // Kept alive by the static table's entry for this engine.
        Cache.AddOrUpdate(e, cached);
        var live = new SceneObject(e, "live");
        var owned = Made(live);
        live.AddComponent<MeshRenderer>().Material = new Material { MainTexture = drawn };
        var gone = new SceneObject(e, "gone");
        gone.AddComponent<MeshRenderer>().Material = new Material { MainTexture = onGone };
        // The destroyed object's renderer still has a material with this texture, but a destroyed
        // object no longer counts as a user.
        e.Destroy(gone);
        // The posted callback holds this delegate, which holds the texture, and no frame runs
        // before the unload, so the callback is still queued. Naming loose or onGone in a lambda
        // here would put it in the same closure and keep it alive too.
        Func<int> later = () => waiting.Width;
        e.Dispatcher.Post(() => later());

        // The two are onGone and loose. This method's own locals still refer to both, so plain
        // local variables do not count as use. Of six textures made, four remain.
        Assert.Equal(2, UnusedAssets.Unload(e));

        Assert.True(onGone.IsReleased);
        Assert.True(loose.IsReleased);
        Assert.False(drawn.IsReleased || waiting.IsReleased || owned.IsReleased || cached.IsReleased);
        Assert.Equal(4, RenderRegistry.Of(e).LiveTextures.Count);
    }

    // A per-engine cache as the module keeps its drawn pictures.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Texture2D> Cache = new();

    [Fact]
    public void A_texture_is_released_after_its_owner_is_destroyed()
    {
        var owner = new SceneObject(host.Engine, "owner");
        var owned = Texture2D.LoadImage(host.Engine, Png(4, 4), owner)!;
        var free = Texture2D.LoadImage(host.Engine, Png(2, 2))!;
        // A frame with the owner alive shows that the later release comes from its destruction.
        // That release is checked after a further frame.
        host.Step();
        Assert.False(owned.IsReleased);
        host.Engine.Destroy(owner);
        host.Step();
        Assert.True(owned.IsReleased);
        Assert.False(free.IsReleased);
        Assert.DoesNotContain(owned, RenderRegistry.Of(host.Engine).LiveTextures);
    }

    [Fact]
    public void Async_load_uploads_on_the_main_thread_and_calls_back()
    {
        Texture2D? loaded = null;
        int thread = -1;
        Texture2D.LoadImageAsync(host.Engine, Png(8, 16), null, t => { loaded = t; thread = Environment.CurrentManagedThreadId; });
        // Frames may run out before the background decode is done; only then does the slower wait
        // with pauses start.
        Assert.True(host.StepUntil(() => loaded is not null, 600) || SpinUntilPosted(() => loaded is not null));
        Assert.Equal((8, 16), (loaded!.Width, loaded.Height));
        // The callback must run on the thread that steps the host, which is this one.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(true, 4096, 4096, 4096, true)]
    [InlineData(true, 4097, 16, 4096, false)]
    [InlineData(false, 16, 8192, 4096, false)]
    [InlineData(false, 8192, 8192, 8192, true)]
    public void Pictures_with_a_side_over_the_limit_are_refused_with_a_warning_now_and_in_the_background(bool png, int w, int h, int limit, bool loads)
    {
        // The limit is inclusive and holds for either side: 4096 passes at 4096, while 4097 x 16
        // and 16 x 8192 are refused.
        RenderRegistry.Of(host.Engine).MaxPictureSize = limit;
        var bytes = png ? Png(w, h) : Jpeg(w, h);
        Assert.Equal(loads, Texture2D.LoadImage(host.Engine, bytes) is not null);
        bool called = false;
        Texture2D? later = null;
        Texture2D.LoadImageAsync(host.Engine, bytes, null, t => { later = t; called = true; });
        // Waits for the call itself, because a refused picture also calls back, with null.
        Assert.True(host.StepUntil(() => called, 600) || SpinUntilPosted(() => called));
        Assert.Equal(loads, later is not null);
        var warnings = host.LogSink.Messages(LogLevel.Warning).ToList();
        // A refused picture warns twice, once for the direct load and once for the background one.
        Assert.Equal(loads ? 0 : 2, warnings.Count);
        Assert.All(warnings, m => Assert.Equal($"Picture is {w} x {h} pixels, over the {limit} x {limit} limit; not decoded", m));
    }

    // The decode runs on the pool; frames may outpace it, so wait for the post before the last step.
    private bool SpinUntilPosted(Func<bool> done)
    {
        // Pauses 10 ms before each frame, so it gives up after roughly two seconds.
        for (int i = 0; i < 200 && !done(); i++)
        {
            Thread.Sleep(10);
            host.Step();
        }
        return done();
    }
}
