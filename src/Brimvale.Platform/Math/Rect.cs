/*
 * Stores a minimum corner and a size, and derives the far edges, corners and centre from them on
 * demand. Setters therefore differ in what they hold still: edge setters resize, while position
 * and centre setters move the rectangle whole. Nothing forces the size to be positive, and a
 * negative one puts the maximum below the minimum.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Axis-aligned rectangle of four floats: x minimum, y minimum, width, height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// The arguments are not sorted: an xmax below xmin gives a negative width.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public static Rect zero => default;

    /// <summary>
    /// Moves the near edge and keeps the far one, which must be read before x changes: with x 2 and
    /// width 5, setting 4 leaves xMax at 7 and width at 3.
    /// </summary>
    public float xMin { readonly get => x; set { var old = xMax; x = value; width = old - x; } }
    public float yMin { readonly get => y; set { var old = yMax; y = value; height = old - y; } }
    /// <summary>
    /// Moves the far edge alone; x stays and the width absorbs the change.
    /// </summary>
    public float xMax { readonly get => x + width; set => width = value - x; }
    public float yMax { readonly get => y + height; set => height = value - y; }

    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    /// <summary>
    /// Goes through the edge setters, so it resizes and keeps max in place, unlike position, which
    /// carries the size along.
    /// </summary>
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set { x = value.X - width / 2f; y = value.Y - height / 2f; }
    }

    /// <summary>Half-open on the far edges: xMin ≤ x &lt; xMax and yMin ≤ y &lt; yMax.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>True only when both intervals overlap with positive length.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>
    /// Compares the floats exactly, without tolerance.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Two decimals in the current culture's format, so rectangles that differ slightly can print
    /// alike.
    /// </summary>
    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}
