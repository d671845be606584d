/*
 * Each LateUpdate drops expired samples, records the position if it moved far enough, then
 * rewrites the line. Samples sit in a ring over two parallel arrays sharing indices. OnDisable
 * empties the ring, so re-enabling starts a new trail.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// A fading line behind a moving object: its recent world positions, at most <see cref="Time"/> seconds old, drawn
/// by the line renderer on the same object. Switched off, it draws nothing and forgets its points.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxPoints = 64;
    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] times = new float[MaxPoints];
    /// <summary>
    /// Sample i sits at (first + i) % MaxPoints: with first 62 and count 5, the newest is at 2.
    /// </summary>
    private int first, count;
    private LineRenderer? line;

    public float Time { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.05f;
    public Color StartColor { get => Line.StartColor; set => Line.StartColor = value; }
    public Color EndColor { get => Line.EndColor; set => Line.EndColor = value with { a = 0f }; }
    public int PointCount => count;

    private LineRenderer Line => line is not null && line ? line : line = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();

    protected internal override void OnEnable() => Line.Enabled = true;

    protected internal override void OnDisable()
    {
        first = count = 0;
        // Reads the field because Line could add a component during switch-off.
        if (line is not null && line)
        {
            line.PositionCount = 0;
            line.Enabled = false;
        }
    }

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.Time;
        // Samples are in time order, so the first young one ends the loop.
        while (count > 0 && now - times[first] > Time)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }
        var p = Transform.Position;
        // The count test must come first: an empty ring with first 0 would give index -1.
        if (count == 0 || Vector3.Distance(points[(first + count - 1) % MaxPoints], p) >= MinVertexDistance)
        {
            // When full, the oldest sample gives way, even if younger than Time.
            if (count == MaxPoints)
            {
                first = (first + 1) % MaxPoints;
                count--;
            }
            int at = (first + count) % MaxPoints;
            points[at] = p;
            times[at] = now;
            count++;
        }
        var l = Line;
        l.UseWorldSpace = true;
        l.PositionCount = count;
        // Reversed: the newest sample gets index 0.
        for (int i = 0; i < count; i++) l.SetPosition(count - 1 - i, points[(first + i) % MaxPoints]);
    }
}
