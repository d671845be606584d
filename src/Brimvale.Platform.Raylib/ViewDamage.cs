using System.Numerics;
using Camera = Brimvale.Platform.Camera;
using Color = Brimvale.Platform.Color;
using Material = Brimvale.Platform.Material;

namespace Brimvale.Platform.Raylib;

/// <summary>What a view is drawn with as a whole: a change of any of it changes every pixel.</summary>
internal readonly record struct ViewSetting(Matrix4x4 View, Matrix4x4 Projection, Rect PixelRect, int Width, int Height,
    CameraClearFlags Clear, Color Background, Color Sky, Vector4 Bloom, Color BloomColor, int Atlas);

/// <summary>
/// The part of a view's picture that may differ from the one drawn the frame before: each item the view draws is
/// compared with what it was then, and an item that changed, came or went adds its screen box, as it was and as it is.
/// Anything that cannot be told or bounded soundly, and any change of the view's setting, makes it the whole view.
/// </summary>
internal sealed class ViewDamage
{
    // Rasterizing and filtering reach no further than this past an item's projected box.
    private const int Margin = 2;

    /// <summary>One item as drawn: everything its pixels follow, and its box on the screen.</summary>
    private readonly record struct Item(Renderer Renderer, int Placement, object? Shape, int ShapeVersion, object? Look, int LookVersion,
        int Pictures, Vector4 Values, Color Tint, int Flags, (object? Uv, object? Triangles, object? Colors, object? Normals) Arrays = default)
    {
        public PixelRect Box { get; init; }

        public bool SameAs(in Item other) => this with { Box = default } == other with { Box = default };
    }

    private readonly List<Item> last = new(), now = new();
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
    }

    /// <summary>
    /// The pixels of the view that this frame's draw list may change, as one rectangle in its target (bottom-left
    /// origin); empty when nothing changed, <see cref="Whole"/> when any of it may have.
    /// </summary>
    public PixelRect Find(Camera camera, List<Renderer> drawList, bool drawsMore, in ViewSetting view)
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
        foreach (var renderer in drawList)
        {
            if (!Describe(renderer, out var item)) whole = true;
            now.Add(item);
        }
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        // An item that stands as it stood, and after every other such item it was drawn after, draws its pixels as
        // before; every other item's box, as it is and as it was, is redrawn.
        kept.Clear();
        for (int j = 0; j < last.Count; j++) kept.Add(false);
        int after = -1;
        for (int i = 0; i < now.Count && !whole; i++)
        {
            var item = now[i];
            if (lastAt.TryGetValue(item.Renderer, out int j) && j > after && last[j].SameAs(item))
            {
                now[i] = item with { Box = last[j].Box };
                kept[j] = true;
                after = j;
                continue;
            }
            if (!BoxOf(item.Renderer, viewProjection, out var box)) whole = true;
            now[i] = item with { Box = box };
            Add(box);
        }
        for (int j = 0; j < last.Count && !whole; j++)
            if (!kept[j]) Add(last[j].Box);
        if (whole)
            // Boxes for the frames after, in this view.
            for (int i = 0; i < now.Count; i++)
                now[i] = now[i] with { Box = BoxOf(now[i].Renderer, viewProjection, out var box) ? box : Whole };
        last.Clear();
        last.AddRange(now);
        lastAt.Clear();
        for (int j = 0; j < last.Count; j++) lastAt[last[j].Renderer] = j;
        setting = view;
        known = true;
        if (whole) return Whole;
        var damage = new PixelRect(Math.Max(x0, Whole.X0), Math.Max(y0, Whole.Y0), Math.Min(x1, Whole.X1), Math.Min(y1, Whole.Y1));
        return damage.IsEmpty ? default : damage;

        void Add(PixelRect b)
        {
            x0 = Math.Min(x0, b.X0);
            y0 = Math.Min(y0, b.Y0);
            x1 = Math.Max(x1, b.X1);
            y1 = Math.Max(y1, b.Y1);
        }
    }

    // Everything the item's pixels follow, for the kinds of item whose drawing it can tell; false for any other.
    private static bool Describe(Renderer renderer, out Item item)
    {
        int placement = renderer.Transform.Version;
        item = new Item(renderer, placement, null, 0, null, 0, 0, default, default, 0);
        switch (renderer)
        {
            case MeshRenderer mr:
                var mesh = mr.Mesh;
                if (!Pictures(mr.Material, out int pictures)) return false;
                // The arrays besides the vertices are swapped, not bumped: told apart by identity, as the mesh store does.
                item = item with
                {
                    Shape = mesh, ShapeVersion = mesh?.Version ?? 0, Look = mr.Material, LookVersion = mr.Material?.Version ?? 0, Pictures = pictures,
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

    /// <summary>The item's box on the target, widened by the margin; false when it cannot be bounded (behind the eye).</summary>
    private bool BoxOf(Renderer renderer, Matrix4x4 viewProjection, out PixelRect box)
    {
        box = default;
        var bounds = renderer switch
        {
            ParticleSystem ps => DotsBounds(ps),
            // A label's box is generous across; its lines and letters may reach past it along the height.
            TextMesh tm => Widened(tm.WorldBounds, 2f),
            _ => renderer.WorldBounds,
        };
        if (bounds is not { } b) return false;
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
        box = new PixelRect(Whole.X0 + (int)MathF.Floor(sx0 * w) - Margin, Whole.Y0 + (int)MathF.Floor(sy0 * h) - Margin,
            Whole.X0 + (int)MathF.Ceiling(sx1 * w) + Margin, Whole.Y0 + (int)MathF.Ceiling(sy1 * h) + Margin);
        return true;
    }

    private static Bounds Widened(Bounds b, float by) => new(b.Center, b.Size * by);

    // The dots as drawn: each a camera-facing square of its size now, reaching half its diagonal from its middle.
    private static Bounds? DotsBounds(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Count == 0) return new Bounds(ps.Transform.Position, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < particles.Count; i++)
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
