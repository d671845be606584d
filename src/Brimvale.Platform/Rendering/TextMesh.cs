using System.Numerics;

namespace Brimvale.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>Text in the world, in the object's xy plane. One font pixel is <see cref="CharacterSize"/> / 10 units.</summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";
    public int FontSize { get; set; } = 32;
    public float CharacterSize { get; set; } = 1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public Color Color { get; set; } = Color.white;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public float UnitsPerPixel => CharacterSize / 10f;

    public override int RenderQueue => Material.TransparentQueue;

    // A generous box: the backend knows the glyphs, the culling only needs an outer bound.
    protected override Bounds LocalBounds
    {
        get
        {
            var lines = text.Split('\n');
            float h = lines.Length * FontSize * LineSpacing * UnitsPerPixel;
            float w = lines.Max(l => l.Length) * FontSize * UnitsPerPixel;
            return new Bounds(Vector3.Zero, new Vector3(2 * w, 2 * h, 0));
        }
    }
}
