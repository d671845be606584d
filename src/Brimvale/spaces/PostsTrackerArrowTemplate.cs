using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The arrow a tracker shows unless the scene gives its own: a flat triangle pointing along its forward axis.</summary>
public static class PostsTrackerArrowTemplate
{
    public static readonly Template Default = new("TrackerArrow", root =>
    {
        // The arrow lies in its local xz plane, which a tracker turns into the world's plane; both windings so
        // either side draws.
        var mesh = new Mesh
        {
            Name = "TrackerArrow",
            Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0, 0, 0.5f)],
            Uv = [new(0, 0), new(1, 0), new(0.5f, 1)],
            Triangles = [0, 2, 1, 0, 1, 2],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().Material = new Material(new Color(1f, 0.85f, 0.3f, 1f)) { Name = "TrackerArrow", Lit = false };
    });
}
