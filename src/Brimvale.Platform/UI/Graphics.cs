using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Something a canvas draws in the rectangle of its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied into the colour; a control sets it for its state.</summary>
    public Color Tint { get; set; } = Color.white;
    /// <summary>The colour drawn: colour, tint and the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return new Color(c.r, c.g, c.b, c.a * CanvasGroup.AlphaAt(SceneObject));
        }
    }

    public RectTransform RectTransform =>
        rect is not null && rect ? rect : rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Keeps red, green and blue and sets the alpha.</summary>
    public void SetAlpha(float alpha) => Color = new Color(Color.r, Color.g, Color.b, alpha);
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>None draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }
}

public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, 0..1, origin bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A label; rich text understands &lt;b&gt;, &lt;color=...&gt; and &lt;size=...&gt;.</summary>
public sealed class Text : Graphic
{
    /// <summary>Named as the labels of the system read it.</summary>
    public string text { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public Text() => RaycastTarget = false;
}

/// <summary>The part of a filled image that shows, in 0..1 coordinates of its rectangle.</summary>
public static class ImageFill
{
    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static Rect Linear(FillMethod method, int origin, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (method == FillMethod.Vertical)
            return origin == 1 ? new Rect(0, 1 - amount, 1, amount) : new Rect(0, 0, 1, amount);
        return origin == 1 ? new Rect(1 - amount, 0, amount, 1) : new Rect(0, 0, amount, 1);
    }

    /// <summary>
    /// The rim of a radial fill: the fan from the centre (0.5, 0.5) through these points, in order, covers the
    /// filled part. Corners crossed by the sweep are included, so the outline follows the rectangle exactly.
    /// </summary>
    public static void Radial(int origin, bool clockwise, float amount, List<Vector2> rim)
    {
        rim.Clear();
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return;
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        rim.Add(Edge(start));
        // Corners lie at 45 + 90k degrees in the square of the rectangle.
        float step = clockwise ? -90f : 90f;
        float corner = clockwise
            ? 45f + 90f * MathF.Floor((start - 45f) / 90f)
            : 45f + 90f * MathF.Ceiling((start - 45f) / 90f);
        if (corner == start) corner += step;
        for (int i = 0; i < 4; i++, corner += step)
        {
            float along = (corner - start) / sweep;
            if (along <= 0f || along >= 1f) break;
            rim.Add(Edge(corner));
        }
        rim.Add(Edge(start + sweep));
    }

    // The point of the rectangle's edge in a direction from its centre, as 0..1 coordinates.
    private static Vector2 Edge(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d /= k;
        return new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Y * 0.5f);
    }
}
