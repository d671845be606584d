using System.Numerics;
using Camera = Brimvale.Platform.Camera;
using Color = Brimvale.Platform.Color;
using Material = Brimvale.Platform.Material;

namespace Brimvale.Platform.Raylib;

/// <summary>What a view is drawn with as a whole: a change of any of it changes every pixel.</summary>
internal readonly record struct ViewSetting(Matrix4x4 View, Matrix4x4 Projection, Rect PixelRect, int Width, int Height,
    CameraClearFlags Clear, Color Background, Color Sky, Vector4 Bloom, Color BloomColor);

/// <summary>
/// The part of a view's picture that may differ from the one drawn the frame before: each item the view draws is
/// compared with what it was then, and an item that changed, came or went adds its screen box, as it was and as it is.
/// Anything that cannot be told or bounded soundly, and any change of the view's setting, makes it the whole view.
/// </summary>
internal sealed class ViewDamage
{
    // Rasterizing and filtering reach no further than this past an item's projected box.
    private const int Margin = 2;

    // A few rectangles a frame, each redrawn on its own: more would cost more draws than the pixels they leave out.
    public const int MostParts = 6;
    // About what redrawing one more rectangle costs, in pixels, for weighing whether two are better redrawn as one.
    private const int PartCost = 64 * 64;
    // The longest a run of dots boxed together stretches on the screen: a trail is boxed along its length, not across.
    private const float DotRun = 32f;

    /// <summary>
    /// One item as drawn: everything its pixels follow, and where its boxes on the screen are (a long trail of dots
    /// has several along it).
    /// </summary>
    private readonly record struct Item(Renderer Renderer, int Placement, object? Shape, int ShapeVersion, object? Look, int LookVersion,
        int Pictures, Vector4 Values, Color Tint, int Flags, (object? Uv, object? Triangles, object? Colors, object? Normals) Arrays = default,
        Color EndTint = default)
    {
        public int FirstBox { get; init; }
        public int Boxes { get; init; }
        /// <summary>Where a line's points are in its frame's list of them.</summary>
        public int FirstPoint { get; init; }
        public int Points { get; init; }

        public bool SameAs(in Item other) => this with { FirstBox = 0, Boxes = 0, FirstPoint = 0 } == other with { FirstBox = 0, Boxes = 0, FirstPoint = 0 };
    }

    private readonly List<Item> last = new(), now = new();
    private List<PixelRect> lastBoxes = new(), nowBoxes = new();
    private List<Vector3> lastPoints = new(), nowPoints = new();
    private readonly List<PixelRect> parts = new(), damaged = new();

    /// <summary>The rectangles of the last damage found that is neither empty nor the whole view, for redrawing.</summary>
    public IReadOnlyList<PixelRect> Parts => parts;

    /// <summary>
    /// The boxes the <see cref="Parts"/> were joined from: only inside them may the redrawn picture differ.
    /// </summary>
    public IReadOnlyList<PixelRect> Boxes => damaged;
    // Where each item of the last frame stood in its draw order, and which of them stand as they stood.
    private readonly Dictionary<Renderer, int> lastAt = new();
    private readonly List<bool> kept = new();
    private ViewSetting setting;
    private bool known, lastOver;

    /// <summary>The view's whole rect in its target's pixels.</summary>
    public PixelRect Whole { get; private set; }

    /// <summary>Forgets what was drawn: the next frame is drawn whole.</summary>
    public void Forget()
    {
        known = false;
        last.Clear();
        lastAt.Clear();
        lastBoxes.Clear();
        lastPoints.Clear();
    }

    /// <summary>
    /// The pixels of the view that this frame's draw list may change, in its target (bottom-left origin): empty when
    /// nothing changed, <see cref="Whole"/> when any of it may have, else the box around the few <see cref="Parts"/>.
    /// </summary>
    public PixelRect Find(Camera camera, List<Renderer> drawList, bool drawsMore, in ViewSetting view, int atlas)
    {
        var r = view.PixelRect;
        int x = (int)r.x, y = (int)r.y;
        Whole = new PixelRect(x, y, x + Math.Max(1, (int)r.width), y + Math.Max(1, (int)r.height));
        // What a view draws besides its items, and a view drawn over what was there, are redrawn whole, the frame
        // after them too.
        bool over = drawsMore || view.Clear is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox);
        bool whole = !known || over || lastOver || view != setting;
        lastOver = over;
        var viewProjection = camera.ViewProjectionMatrix;
        now.Clear();
        nowPoints.Clear();
        foreach (var renderer in drawList)
        {
            if (!Describe(renderer, atlas, out var item)) whole = true;
            if (renderer is LineRenderer line) item = WithPoints(item, line);
            now.Add(item);
        }
        parts.Clear();
        damaged.Clear();
        nowBoxes.Clear();
        // An item that stands as it stood, and after every other such item it was drawn after, draws its pixels as
        // before; every other item's boxes, as it is and as it was, are redrawn.
        kept.Clear();
        for (int j = 0; j < last.Count; j++) kept.Add(false);
        int after = -1;
        for (int i = 0; i < now.Count && !whole; i++)
        {
            var item = now[i];
            if (lastAt.TryGetValue(item.Renderer, out int j) && j > after && last[j].SameAs(item) && SamePoints(last[j], item))
            {
                now[i] = Carried(item, last[j]);
                kept[j] = true;
                after = j;
                continue;
            }
            now[i] = item = Boxed(item, viewProjection, out bool bounded);
            if (!bounded) whole = true;
            for (int b = 0; b < item.Boxes; b++) Add(nowBoxes[item.FirstBox + b]);
        }
        for (int j = 0; j < last.Count && !whole; j++)
            if (!kept[j])
                for (int b = 0; b < last[j].Boxes; b++) Add(lastBoxes[last[j].FirstBox + b]);
        if (whole)
        {
            // Boxes for the frames after, in this view.
            nowBoxes.Clear();
            parts.Clear();
            damaged.Clear();
            for (int i = 0; i < now.Count; i++) now[i] = Boxed(now[i], viewProjection, out _);
        }
        (lastBoxes, nowBoxes) = (nowBoxes, lastBoxes);
        (lastPoints, nowPoints) = (nowPoints, lastPoints);
        last.Clear();
        last.AddRange(now);
        lastAt.Clear();
        for (int j = 0; j < last.Count; j++) lastAt[last[j].Renderer] = j;
        setting = view;
        known = true;
        if (whole) return Whole;
        if (parts.Count == 0) return default;
        var all = parts[0];
        for (int k = 1; k < parts.Count; k++) all = all.Union(parts[k]);
        return all;
    }

    // A line's points as they are, kept for the next frame to compare.
    private Item WithPoints(Item item, LineRenderer line)
    {
        int first = nowPoints.Count;
        for (int i = 0; i < line.PositionCount; i++) nowPoints.Add(line.GetPosition(i));
        return item with { FirstPoint = first, Points = line.PositionCount };
    }

    private bool SamePoints(in Item before, in Item item)
    {
        for (int i = 0; i < item.Points; i++)
            if (lastPoints[before.FirstPoint + i] != nowPoints[item.FirstPoint + i]) return false;
        return true;
    }

    // The item with the boxes it had, copied into this frame's list.
    private Item Carried(Item item, in Item before)
    {
        int first = nowBoxes.Count;
        for (int b = 0; b < before.Boxes; b++) nowBoxes.Add(lastBoxes[before.FirstBox + b]);
        return item with { FirstBox = first, Boxes = before.Boxes };
    }

    // The item with its boxes in this view found; one box of the whole view when they cannot be bounded.
    private Item Boxed(Item item, Matrix4x4 viewProjection, out bool bounded)
    {
        int first = nowBoxes.Count;
        bounded = BoxesOf(item.Renderer, viewProjection);
        if (!bounded)
        {
            nowBoxes.RemoveRange(first, nowBoxes.Count - first);
            nowBoxes.Add(Whole);
        }
        return item with { FirstBox = first, Boxes = nowBoxes.Count - first };
    }

    /// <summary>
    /// Adds a box to the damage: inside the view, joined to a part it is worth joining, or, with parts enough already,
    /// to the one it grows least.
    /// </summary>
    private void Add(PixelRect box)
    {
        box = box.Within(Whole);
        if (box.IsEmpty) return;
        damaged.Add(box);
        while (true)
        {
            int near = -1;
            for (int k = 0; k < parts.Count && near < 0; k++)
                if (Nears(parts[k], box)) near = k;
            if (near < 0) break;
            box = box.Union(parts[near]);
            parts.RemoveAt(near);
        }
        if (parts.Count < MostParts)
        {
            parts.Add(box);
            return;
        }
        int least = 0;
        long growth = long.MaxValue;
        for (int k = 0; k < parts.Count; k++)
        {
            long grows = parts[k].Union(box).Area - parts[k].Area;
            if (grows < growth) (least, growth) = (k, grows);
        }
        var joined = parts[least].Union(box);
        parts.RemoveAt(least);
        Add(joined);
    }

    // Worth redrawing as one: the rectangle around both adds fewer pixels to the two than one more redraw costs. Added
    // pixels, not a share of the two: a share lets a growing part take in a whole trail box by box.
    private static bool Nears(PixelRect a, PixelRect b) =>
        a.Union(b).Area - a.Area - b.Area + a.Within(b).Area <= PartCost;

    // Everything the item's pixels follow, for the kinds of item whose drawing it can tell; false for any other.
    private static bool Describe(Renderer renderer, int atlas, out Item item)
    {
        int placement = renderer.Transform.Version;
        item = new Item(renderer, placement, null, 0, null, 0, 0, default, default, 0);
        switch (renderer)
        {
            case MeshRenderer mr:
                var mesh = mr.Mesh;
                if (!Pictures(mr.Material, out int pictures)) return false;
                // The arrays besides the vertices are swapped, not bumped: told apart by identity, as the mesh store does.
                // A mesh with a picture may be drawn from the shared atlas, which changes on its own.
                item = item with
                {
                    Shape = mesh, ShapeVersion = mesh?.Version ?? 0, Look = mr.Material, LookVersion = mr.Material?.Version ?? 0, Pictures = pictures,
                    Flags = mr.Material?.MainTexture is null ? 0 : atlas,
                    Arrays = mesh is null ? default : (mesh.Uv, mesh.Triangles, mesh.Colors, mesh.Normals),
                };
                return true;
            case ParticleSystem ps:
                if (!Pictures(ps.Material, out int dots)) return false;
                item = item with { Shape = ps, ShapeVersion = ps.Version, Look = ps.Material, LookVersion = ps.Material?.Version ?? 0, Pictures = dots, Flags = ps.ParticleCount };
                return true;
            case SpriteRenderer sr:
                var texture = sr.Sprite?.Texture;
                int picture = 0;
                if (!AddPicture(texture, ref picture)) return false;
                item = item with
                {
                    Shape = sr.Sprite, Look = texture, Pictures = picture, Tint = sr.Color,
                    Flags = (sr.FlipX ? 1 : 0) | (sr.FlipY ? 2 : 0),
                };
                return true;
            case LineRenderer lr:
                if (!Pictures(lr.Material, out int ribbon)) return false;
                // Its points are compared apart.
                item = item with
                {
                    Look = lr.Material, LookVersion = lr.Material?.Version ?? 0, Pictures = ribbon, Tint = lr.StartColor, EndTint = lr.EndColor,
                    Values = new Vector4(lr.StartWidth, lr.EndWidth, 0, 0), Flags = (lr.Loop ? 1 : 0) | (lr.UseWorldSpace ? 2 : 0),
                };
                return true;
            case TextMesh tm:
                // Tags may size letters past the box the label is bounded by.
                if (tm.RichText && tm.text.Contains('<')) return false;
                item = item with
                {
                    Shape = tm.text, Values = new Vector4(tm.FontSize, tm.CharacterSize, tm.LineSpacing, (int)tm.Anchor), Tint = tm.Color,
                    Flags = (int)tm.FontStyle | (tm.RichText ? 4 : 0),
                };
                return true;
            default:
                return false;
        }
    }

    // The state of a material's pictures, rising with any new pixels or release; false when one is drawn by a camera,
    // whose pixels change unseen.
    private static bool Pictures(Material? material, out int state)
    {
        state = 0;
        if (material is null) return true;
        if (!AddPicture(material.MainTexture, ref state)) return false;
        foreach (var texture in material.NamedTextures)
            if (!AddPicture(texture, ref state)) return false;
        return true;
    }

    // A picture's new pixels and its release only ever add to the state.
    private static bool AddPicture(Texture? texture, ref int state)
    {
        if (texture is null) return true;
        if (texture is not Texture2D picture) return false;
        state += picture.ContentVersion + (picture.IsReleased ? 1 << 24 : 0);
        return true;
    }

    /// <summary>
    /// Adds the item's boxes on the target, widened by the margin, to this frame's boxes; false when it cannot be
    /// bounded (behind the eye). A system of dots has a box for each run of them that stays within a short stretch of
    /// the screen, as they were emitted one after the other along a trail.
    /// </summary>
    private bool BoxesOf(Renderer renderer, Matrix4x4 viewProjection)
    {
        if (renderer is ParticleSystem ps)
        {
            var particles = ps.Particles;
            float w = Whole.X1 - Whole.X0, h = Whole.Y1 - Whole.Y0;
            int first = 0;
            var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
            for (int i = 0; i < particles.Count; i++)
            {
                // Where the dot's middle falls, in pixels; one behind the eye is boxed on its own and fails there.
                var c = Vector4.Transform(new Vector4(ps.WorldPosition(particles[i]), 1f), viewProjection);
                var at = c.W > 1e-5f ? new Vector2(c.X / c.W * w, c.Y / c.W * h) * 0.5f : new Vector2(float.NaN);
                var (l, hi) = (Vector2.Min(low, at), Vector2.Max(high, at));
                if (i > first && !(hi.X - l.X <= DotRun && hi.Y - l.Y <= DotRun))
                {
                    if (!Project(DotsBounds(ps, first, i), viewProjection)) return false;
                    first = i;
                    (l, hi) = (at, at);
                }
                (low, high) = (l, hi);
            }
            return first == particles.Count || Project(DotsBounds(ps, first, particles.Count), viewProjection);
        }
        return Project(renderer switch
        {
            // A label's box is generous across; its lines and letters may reach past it along the height.
            TextMesh tm => Widened(tm.WorldBounds, 2f),
            // A ribbon turned toward the eye reaches half its width from its points, whichever way it turns.
            LineRenderer lr => Grown(lr.WorldBounds, MathF.Max(MathF.Abs(lr.StartWidth), MathF.Abs(lr.EndWidth)) / 2f),
            _ => renderer.WorldBounds,
        }, viewProjection);
    }

    private bool Project(Bounds b, Matrix4x4 viewProjection)
    {
        var (min, max) = (b.Min, b.Max);
        float sx0 = float.MaxValue, sy0 = float.MaxValue, sx1 = float.MinValue, sy1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (!(c.W > 1e-5f)) return false;
            float px = (c.X / c.W + 1f) * 0.5f, py = (c.Y / c.W + 1f) * 0.5f;
            if (!float.IsFinite(px) || !float.IsFinite(py)) return false;
            sx0 = MathF.Min(sx0, px);
            sy0 = MathF.Min(sy0, py);
            sx1 = MathF.Max(sx1, px);
            sy1 = MathF.Max(sy1, py);
        }
        float w = Whole.X1 - Whole.X0, h = Whole.Y1 - Whole.Y0;
        // Far off the view, the box is clamped before it is turned into pixels.
        sx0 = Math.Clamp(sx0, -1f, 2f);
        sy0 = Math.Clamp(sy0, -1f, 2f);
        sx1 = Math.Clamp(sx1, -1f, 2f);
        sy1 = Math.Clamp(sy1, -1f, 2f);
        nowBoxes.Add(new PixelRect(Whole.X0 + (int)MathF.Floor(sx0 * w) - Margin, Whole.Y0 + (int)MathF.Floor(sy0 * h) - Margin,
            Whole.X0 + (int)MathF.Ceiling(sx1 * w) + Margin, Whole.Y0 + (int)MathF.Ceiling(sy1 * h) + Margin));
        return true;
    }

    private static Bounds Widened(Bounds b, float by) => new(b.Center, b.Size * by);

    private static Bounds Grown(Bounds b, float by) => Bounds.FromMinMax(b.Min - new Vector3(by), b.Max + new Vector3(by));

    // The dots from first to end as drawn: each a camera-facing square of its size now, reaching half its diagonal
    // from its middle.
    private static Bounds DotsBounds(ParticleSystem ps, int first, int end)
    {
        var particles = ps.Particles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = first; i < end; i++)
        {
            var p = particles[i];
            var (size, _) = ps.Appearance(p);
            var at = ps.WorldPosition(p);
            var reach = new Vector3(MathF.Abs(size) * 0.75f);
            min = Vector3.Min(min, at - reach);
            max = Vector3.Max(max, at + reach);
        }
        return Bounds.FromMinMax(min, max);
    }
}
