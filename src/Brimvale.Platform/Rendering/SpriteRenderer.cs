using System.Numerics;

namespace Brimvale.Platform;

/// <summary>A part of a texture with a pivot (0..1 of the part) and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public Texture Texture { get; }
    /// <summary>Pixels of the texture, origin bottom-left.</summary>
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    /// <summary>The sprite's quad in local units, the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Rect.size / PixelsPerUnit;
            return new Rect(-Pivot * size, size);
        }
    }
}

/// <summary>A sprite drawn as a quad in the object's xy plane, blended.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override int RenderQueue => Material.TransparentQueue;

    protected override Bounds LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var r = Sprite.LocalRect;
            return new Bounds(new Vector3(r.center, 0), new Vector3(r.size, 0));
        }
    }
}
