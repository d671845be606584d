/*
 * Stores the points and styling of a ribbon and works out the world-space box around it. Points
 * are kept as given, and UseWorldSpace decides on each read whether they pass through the object's
 * matrix, so flipping it reinterprets the stored points without converting them. WorldBounds is
 * computed afresh on every read, through WorldPosition, so it follows the points, the widths and
 * the transform with no cache to invalidate.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>A ribbon through points, turned toward the camera, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new();

    public Material? Material { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.white;
    public Color EndColor { get; set; } = Color.white;
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public float Width { set { StartWidth = value; EndWidth = value; } }

    public int PositionCount
    {
        get => positions.Count;
        // Shrinking cuts points from the end and growing appends zeros, so the points that remain
        // keep their values and indexes.
        set
        {
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];
    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    /// <summary>One point in world space, without walking them all.</summary>
    public Vector3 WorldPosition(int index) =>
        UseWorldSpace ? positions[index] : Vector3.Transform(positions[index], Transform.LocalToWorldMatrix);

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPositions
    {
        get
        {
            // World-space points come back as the live list; local ones as a lazy query that fixes
            // the matrix now but reads the points when enumerated.
            if (UseWorldSpace) return positions;
            var m = Transform.LocalToWorldMatrix;
            return positions.Select(p => Vector3.Transform(p, m));
        }
    }

    public override int RenderQueue => Material?.RenderQueue ?? Material.TransparentQueue;

    protected override Bounds LocalBounds => default;

    public override Bounds WorldBounds
    {
        get
        {
            // Without points the loop would leave min above max, an inverted box.
            if (positions.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < positions.Count; i++)
            {
                var p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Half the wider end pads every axis, since the ribbon may turn any way: widths 0.1
            // and 0.4 give 0.2.
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) / 2f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }
}
