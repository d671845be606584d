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
/// with a new wrapper. A copy is as small as the object needs (32, 64 or 128 texels across), so a dense world of
/// small objects fits: a slot of 128 splits into four of 64 and those into four of 32, and four free quarters join
/// again. A picture asked for larger than its slot moves to a larger one when there is room. The atlas is 2048 texels
/// across, and 4096 once a world fills that.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>Texels across the largest slot: the most a picture drawn from the atlas may need across the object.</summary>
    public const int SlotSize = 128;
    private const int StartSize = 2048;
    private const int MaxSize = 4096;
    private const int SmallestSlot = 32;
    // Slot sizes by tier: 32, 64, 128.
    private const int Tiers = 3;
    private const int KeepFrames = 120;
    // Pixels changed again this soon after a copy mean a picture that moves (video): the atlas leaves it out.
    private const int LiveFrames = 30;

    /// <summary>A picture as a material lays it on: its texture and the part of it the uv transform selects.</summary>
    private readonly record struct Source(Texture Texture, Vector2 Scale, Vector2 Offset);

    private sealed class Entry
    {
        public int Slot = -1;
        public int Tier;
        public int Version;
        public int CopiedAt;
        public int LastUsed;
        public bool Copied;
        public bool Live;
    }

    private readonly Dictionary<Source, Entry> entries = new();
    // Entries let go of by a sweep, for the pictures asked for next: a travelling world keeps taking in new ones.
    private const int KeepSpare = 256;
    private readonly Stack<Entry> spare = new(KeepSpare);
    private readonly List<Source> pending = new();
    // Per tier, which slots are free; a slot that is split, joined into its parent or in use is not.
    private readonly bool[][] free = new bool[Tiers][];
    private RenderTexture2D target;
    // Texels across the atlas: it starts at 2048 and doubles once, when a world's pictures fill it.
    private int size;
    private bool full;

    public TextureAtlas() => ResetSlots();

    private static int SlotSizeOf(int tier) => SmallestSlot << tier;

    private int PerRow(int tier) => size / SlotSizeOf(tier);

    // The smallest tier whose slots hold the texels asked for.
    private static int TierFor(float texels)
    {
        int tier = 0;
        while (tier < Tiers - 1 && texels > SlotSizeOf(tier)) tier++;
        return tier;
    }

    private void ResetSlots()
    {
        size = StartSize;
        full = false;
        for (int tier = 0; tier < Tiers; tier++) free[tier] = new bool[PerRow(tier) * PerRow(tier)];
        Array.Fill(free[Tiers - 1], true);
    }

    // Twice as wide: every slot keeps its place (row and column), the new three quarters are free, and every picture
    // is copied again into the new texture before anything draws from it.
    private void Grow()
    {
        full = false;
        if (size >= MaxSize) return;
        Version++;
        int old = size;
        size *= 2;
        for (int tier = 0; tier < Tiers; tier++)
        {
            int oldRow = old / SlotSizeOf(tier), row = PerRow(tier);
            var grown = new bool[row * row];
            for (int slot = 0; slot < free[tier].Length; slot++) grown[slot / oldRow * row + slot % oldRow] = free[tier][slot];
            if (tier == Tiers - 1)
                for (int slot = 0; slot < grown.Length; slot++) grown[slot] |= slot / row >= oldRow || slot % row >= oldRow;
            free[tier] = grown;
        }
        foreach (var (source, entry) in entries)
        {
            if (entry.Slot < 0) continue;
            int oldRow = old / SlotSizeOf(entry.Tier);
            entry.Slot = entry.Slot / oldRow * PerRow(entry.Tier) + entry.Slot % oldRow;
            entry.Copied = false;
            pending.Add(source);
        }
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
    }

    // A free slot of the tier, splitting a larger one when none is free; -1 when the atlas is full.
    private int Take(int tier)
    {
        int slot = Array.IndexOf(free[tier], true);
        if (slot >= 0)
        {
            free[tier][slot] = false;
            return slot;
        }
        if (tier == Tiers - 1) return -1;
        int parent = Take(tier + 1);
        if (parent < 0) return -1;
        int first = FirstChild(tier, parent);
        int row = PerRow(tier);
        free[tier][first + 1] = free[tier][first + row] = free[tier][first + row + 1] = true;
        return first;
    }

    // The lower-left quarter of a slot one tier up, as a slot of this tier.
    private int FirstChild(int tier, int parent)
    {
        int parentRow = PerRow(tier + 1);
        return parent / parentRow * 2 * PerRow(tier) + parent % parentRow * 2;
    }

    // Frees a slot; when its three siblings are free too, the four join into their parent.
    private void Give(int tier, int slot)
    {
        if (tier == Tiers - 1)
        {
            free[tier][slot] = true;
            return;
        }
        int row = PerRow(tier);
        int parent = slot / row / 2 * PerRow(tier + 1) + slot % row / 2;
        int first = FirstChild(tier, parent);
        free[tier][slot] = true;
        if (!free[tier][first] || !free[tier][first + 1] || !free[tier][first + row] || !free[tier][first + row + 1])
            return;
        free[tier][first] = free[tier][first + 1] = free[tier][first + row] = free[tier][first + row + 1] = false;
        Give(tier + 1, parent);
    }

    private void Release(Entry entry)
    {
        if (entry.Slot >= 0) Give(entry.Tier, entry.Slot);
        entry.Slot = -1;
    }

    /// <summary>The GL texture to sample; 0 before anything was copied.</summary>
    public uint TextureId => target.Texture.Id;

    /// <summary>
    /// Where the picture lies in the atlas, as a uv scale (xy) and offset (zw) of rows counted from the bottom, for an
    /// object that needs this many texels across; false when the object must draw from its own texture this frame (not
    /// copied yet, changed since, grown past its slot, moving, or no room).
    /// </summary>
    public bool TryGet(Texture texture, Vector2 scale, Vector2 offset, float texels, int frame, out Vector4 rect)
    {
        rect = default;
        if (texture.NativeHandle is not (RlTexture or ExternalTextureHandle) || !WithinTexture(scale, offset)) return false;
        int version = texture is PlatformTexture2D own ? own.ContentVersion : 0;
        var source = new Source(texture, scale, offset);
        int tier = TierFor(texels);
        if (!entries.TryGetValue(source, out var entry))
        {
            // A full atlas gives a smaller slot before it gives none: a little softer, still in the shared draw.
            int placed = tier, slot;
            while ((slot = Take(placed)) < 0 && placed > 0) placed--;
            if (slot < 0)
            {
                full = true;
                return false;
            }
            entry = spare.TryPop(out var free) ? free : new Entry();
            (entry.Slot, entry.Tier, entry.Version, entry.CopiedAt, entry.Copied, entry.Live) = (slot, placed, version, 0, false, false);
            entries[source] = entry;
            pending.Add(source);
        }
        entry.LastUsed = frame;
        if (entry.Live) return false;
        if (tier > entry.Tier)
        {
            // Too coarse for the object now: copied again into a larger slot, if there is one.
            int slot = Take(tier);
            if (slot < 0)
            {
                full = true;
                return Placed(entry, out rect);
            }
            Release(entry);
            (entry.Slot, entry.Tier, entry.Copied, entry.Version) = (slot, tier, false, version);
            pending.Add(source);
            return false;
        }
        if (entry.Version != version)
        {
            entry.Version = version;
            if (entry.Copied && frame - entry.CopiedAt < LiveFrames)
            {
                entry.Live = true;
                Release(entry);
                return false;
            }
            entry.Copied = false;
            pending.Add(source);
        }
        return Placed(entry, out rect);
    }

    private bool Placed(Entry entry, out Vector4 rect)
    {
        rect = entry.Copied ? SlotRect(entry.Tier, entry.Slot) : default;
        return entry.Copied;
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
    private Vector4 SlotRect(int tier, int slot)
    {
        int side = SlotSizeOf(tier), perRow = PerRow(tier);
        int column = slot % perRow, row = slot / perRow;
        float extent = (side - 1f) / size;
        return new Vector4(extent, extent, (column * side + 0.5f) / size, (size - (row + 1) * side + 0.5f) / size);
    }

    /// <summary>Copies the pictures asked for since the last frame; frees slots of pictures no longer drawn.</summary>
    public void BeginFrame(int frame)
    {
        if (frame % 60 == 0) Sweep(frame);
        if (full) Grow();
        if (pending.Count == 0) return;
        Version++;
        if (target.Id == 0)
        {
            target = Rl.LoadRenderTexture(size, size);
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
                    Copy(source, entry.Tier, entry.Slot);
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
    private void Copy(Source source, int tier, int slot)
    {
        var (id, _) = RaylibGraphics.Sampled(source.Texture);
        int side = SlotSizeOf(tier), perRow = PerRow(tier);
        float x = slot % perRow * side, y = slot / perRow * side;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(source, 0, 1, x, y);
        Corner(source, 0, 0, x, y + side);
        Corner(source, 1, 0, x + side, y + side);
        Corner(source, 1, 1, x + side, y);
        Rlgl.End();
        Rlgl.SetTexture(0);

        // The mesh's uv (v up) through the material's transform, then to the texture's top-down rows.
        static void Corner(Source s, float u, float v, float px, float py)
        {
            Rlgl.TexCoord2f(s.Offset.X + u * s.Scale.X, 1f - (s.Offset.Y + v * s.Scale.Y));
            Rlgl.Vertex2f(px, py);
        }
    }

    /// <summary>
    /// Bumped whenever a picture is copied in or moved: what draws from the atlas may look otherwise. A picture let go
    /// was drawn by nothing for long, or its own release already tells its drawers.
    /// </summary>
    public int Version { get; private set; }

    private void Sweep(int frame)
    {
        // Removing while enumerating is allowed and, unlike a list of what to remove, makes no garbage.
        foreach (var (source, entry) in entries)
            if (frame - entry.LastUsed > KeepFrames || source.Texture.IsReleased)
            {
                Release(entry);
                entries.Remove(source);
                if (spare.Count < KeepSpare) spare.Push(entry);
            }
    }

    public void Dispose()
    {
        if (target.Id != 0) Rl.UnloadRenderTexture(target);
        target = default;
        entries.Clear();
        pending.Clear();
        ResetSlots();
    }
}
