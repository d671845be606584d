using System.Numerics;

namespace Brimvale.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>Text in the world, in the object's xy plane. One font pixel is <see cref="CharacterSize"/> / 10 units.</summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";

    protected internal override bool DrawsNothing => string.IsNullOrEmpty(text);

    public int FontSize { get; set; } = 32;
    public float CharacterSize { get; set; } = 1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public Color Color { get; set; } = Color.white;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public float UnitsPerPixel => CharacterSize / 10f;

    public override int RenderQueue => Material.TransparentQueue;

    private string? measuredText;
    private int lineCount;
    private int longestLine;

    // A generous box: the backend knows the glyphs, the culling only needs an outer bound.
    protected override Bounds LocalBounds
    {
        get
        {
            if (!ReferenceEquals(measuredText, text)) Measure();
            float h = lineCount * FontSize * LineSpacing * UnitsPerPixel;
            float w = longestLine * FontSize * UnitsPerPixel;
            return new Bounds(Vector3.Zero, new Vector3(2 * w, 2 * h, 0));
        }
    }

    // Lines and the longest of them in characters, worked out again only when the text changes.
    private void Measure()
    {
        measuredText = text;
        lineCount = 1;
        longestLine = 0;
        int length = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lineCount++;
                length = 0;
            }
            else longestLine = Math.Max(longestLine, ++length);
        }
    }
}
