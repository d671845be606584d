using System.Numerics;

namespace Brimvale.Platform;

public enum ImmediateMode { Lines, TriangleStrip }

/// <summary>One run of vertices drawn in one mode with one material.</summary>
public readonly record struct ImmediateBatch(ImmediateMode Mode, Material? Material, int First, int Count);

/// <summary>
/// World-space lines and strips a camera draws over its view after its draw list. What is recorded holds for the
/// frame it was recorded in only: the first recording of a new frame drops the last frame's, so a component that
/// stops recording stops showing. Lists are kept and reused, so a steady recording allocates nothing.
/// </summary>
public sealed class ImmediateGeometry
{
    private readonly List<Vector3> vertices = new();
    private readonly List<ImmediateBatch> batches = new();
    private readonly Engine engine;
    private long frame = -1;
    private ImmediateMode mode;
    private Material? material;
    private int first = -1;

    public ImmediateGeometry(Engine engine) => this.engine = engine;

    /// <summary>This frame's vertices; empty once the frame they were recorded in is over.</summary>
    public IReadOnlyList<Vector3> Vertices => Current ? vertices : Array.Empty<Vector3>();

    public IReadOnlyList<ImmediateBatch> Batches => Current ? batches : Array.Empty<ImmediateBatch>();

    private bool Current => frame == engine.Time.FrameCount;

    public void Begin(ImmediateMode mode, Material? material)
    {
        if (!Current)
        {
            vertices.Clear();
            batches.Clear();
            frame = engine.Time.FrameCount;
        }
        End();
        (this.mode, this.material, first) = (mode, material, vertices.Count);
    }

    public void Vertex(Vector3 v)
    {
        if (first < 0) throw new InvalidOperationException("Vertex outside Begin and End");
        vertices.Add(v);
    }

    public void End()
    {
        if (first < 0) return;
        if (vertices.Count > first) batches.Add(new ImmediateBatch(mode, material, first, vertices.Count - first));
        first = -1;
    }
}
