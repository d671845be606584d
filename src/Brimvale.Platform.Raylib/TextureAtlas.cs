using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using PlatformTexture2D = Brimvale.Platform.Texture2D;
using Texture = Brimvale.Platform.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Downsized copies of pictures that objects small on screen show, side by side in one texture, so such objects share
/// one instanced draw whatever their picture. A picture is copied on the GPU at the start of the frame after it was
/// first asked for, and again after its pixels change; one whose pixels keep changing keeps its own texture, as do
/// render textures. A host's texture counts as unchanged while its wrapper lives: new pixels from the host come
/// with a new wrapper.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>Texels across one slot: the most a picture drawn from the atlas may need across the object.</summary>
    public const int SlotSize = 128;
    private const int Size = 2048;
    private const int PerRow = Size / SlotSize;
    private const int KeepFrames = 120;
    // Pixels changed again this soon after a copy mean a picture that moves (video): the atlas leaves it out.
    private const int LiveFrames = 30;

    /// <summary>A picture as a material lays it on: its texture and the part of it the uv transform selects.</summary>
    private readonly record struct Source(Texture Texture, Vector2 Scale, Vector2 Offset);

    private sealed class Entry
    {
        public int Slot = -1;
        public int Version;
        public int CopiedAt;
        public int LastUsed;
        public bool Copied;
        public bool Live;
    }

    private readonly Dictionary<Source, Entry> entries = new();
    private readonly List<Source> pending = new();
    private readonly List<Source> stale = new();
    private readonly Stack<int> free = new();
    private RenderTexture2D target;

    public TextureAtlas()
    {
        for (int slot = PerRow * PerRow - 1; slot >= 0; slot--) free.Push(slot);
    }

    /// <summary>The GL texture to sample; 0 before anything was copied.</summary>
    public uint TextureId => target.Texture.Id;

    /// <summary>
    /// Where the picture lies in the atlas, as a uv scale (xy) and offset (zw) of rows counted from the bottom; false
    /// when the object must draw from its own texture this frame (not copied yet, changed since, moving, or no room).
    /// </summary>
    public bool TryGet(Texture texture, Vector2 scale, Vector2 offset, int frame, out Vector4 rect)
    {
        rect = default;
        if (texture.NativeHandle is not (RlTexture or ExternalTextureHandle) || !WithinTexture(scale, offset)) return false;
        int version = texture is PlatformTexture2D own ? own.ContentVersion : 0;
        var source = new Source(texture, scale, offset);
        if (!entries.TryGetValue(source, out var entry))
        {
            if (free.Count == 0) return false;
            entry = new Entry { Slot = free.Pop(), Version = version };
            entries[source] = entry;
            pending.Add(source);
        }
        entry.LastUsed = frame;
        if (entry.Live) return false;
        if (entry.Version != version)
        {
            entry.Version = version;
            if (entry.Copied && frame - entry.CopiedAt < LiveFrames)
            {
                entry.Live = true;
                free.Push(entry.Slot);
                entry.Slot = -1;
                return false;
            }
            entry.Copied = false;
            pending.Add(source);
        }
        if (!entry.Copied) return false;
        rect = SlotRect(entry.Slot);
        return true;
    }

    // Only a part of the picture can be copied; a transform that repeats it is drawn as it is.
    private static bool WithinTexture(Vector2 scale, Vector2 offset)
    {
        const float e = 1e-4f;
        float x0 = MathF.Min(offset.X, offset.X + scale.X), x1 = MathF.Max(offset.X, offset.X + scale.X);
        float y0 = MathF.Min(offset.Y, offset.Y + scale.Y), y1 = MathF.Max(offset.Y, offset.Y + scale.Y);
        return x0 >= -e && y0 >= -e && x1 <= 1 + e && y1 <= 1 + e && x1 - x0 > e && y1 - y0 > e;
    }

    // Half a texel in from the slot's edges, so bilinear sampling never reaches a neighbour.
    private static Vector4 SlotRect(int slot)
    {
        int column = slot % PerRow, row = slot / PerRow;
        const float extent = (SlotSize - 1f) / Size;
        return new Vector4(extent, extent, (column * SlotSize + 0.5f) / Size, (Size - (row + 1) * SlotSize + 0.5f) / Size);
    }

    /// <summary>Copies the pictures asked for since the last frame; frees slots of pictures no longer drawn.</summary>
    public void BeginFrame(int frame)
    {
        if (frame % 60 == 0) Sweep(frame);
        if (pending.Count == 0) return;
        if (target.Id == 0)
        {
            target = Rl.LoadRenderTexture(Size, Size);
            if (target.Id == 0) { pending.Clear(); return; }
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rl.EndTextureMode();
        }
        Rl.BeginTextureMode(target);
        // Each copy replaces its slot outright, alpha included.
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var source in pending)
                if (entries.TryGetValue(source, out var entry) && entry.Slot >= 0 && !entry.Copied && !source.Texture.IsReleased)
                {
                    Copy(source, entry.Slot);
                    entry.Copied = true;
                    entry.CopiedAt = frame;
                }
        }
        finally
        {
            // Whatever happens, the frame goes on drawing to its own target with blending on.
            pending.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rl.EndTextureMode();
        }
    }

    // The slot shows the picture upright in the atlas's own (top-down) drawing space: its top row at the slot's top.
    private static void Copy(Source source, int slot)
    {
        var (id, _) = RaylibGraphics.Sampled(source.Texture);
        float x = slot % PerRow * SlotSize, y = slot / PerRow * SlotSize;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(source, 0, 1, x, y);
        Corner(source, 0, 0, x, y + SlotSize);
        Corner(source, 1, 0, x + SlotSize, y + SlotSize);
        Corner(source, 1, 1, x + SlotSize, y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        // The mesh's uv (v up) through the material's transform, then to the texture's top-down rows.
        static void Corner(Source s, float u, float v, float px, float py)
        {
            Rlgl.TexCoord2f(s.Offset.X + u * s.Scale.X, 1f - (s.Offset.Y + v * s.Scale.Y));
            Rlgl.Vertex2f(px, py);
        }
    }

    private void Sweep(int frame)
    {
        foreach (var (source, entry) in entries)
            if (frame - entry.LastUsed > KeepFrames || source.Texture.IsReleased) stale.Add(source);
        foreach (var source in stale)
        {
            var entry = entries[source];
            if (entry.Slot >= 0) free.Push(entry.Slot);
            entries.Remove(source);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
        entries.Clear();
        pending.Clear();
        free.Clear();
        for (int slot = PerRow * PerRow - 1; slot >= 0; slot--) free.Push(slot);
    }
}
