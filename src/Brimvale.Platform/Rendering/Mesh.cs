/*
 * Keeps vertex and triangle arrays and derives bounds and normals from them on demand. Assigning
 * Vertices marks the bounds stale and bumps Version; the next read of Bounds recomputes them.
 * Normals are computed on first read and then kept until their count no longer matches the
 * vertices, so moving vertices without changing their number needs RecalculateNormals.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Triangle geometry in local space. Normals are worked out from the triangles when not given.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[]? normals;
    private Bounds bounds;
    private bool boundsDirty = true;

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices
    {
        get => vertices;
        // Only assignment is noticed: after writing into the array in place, call
        // RecalculateBounds; Version stays as it was.
        set { vertices = value ?? Array.Empty<Vector3>(); boundsDirty = true; Version++; }
    }

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public Color[]? Colors { get; set; }

    public Vector3[] Normals
    {
        get => normals is { } n && n.Length == vertices.Length ? n : normals = ComputeNormals();
        set => normals = value;
    }

    /// <summary>Bumped whenever the vertices change, so cached copies can tell.</summary>
    public int Version { get; private set; }

    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return bounds;
        }
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals() => normals = ComputeNormals();

    private Vector3[] ComputeNormals()
    {
        var n = new Vector3[vertices.Length];
        var t = Triangles;
        // An incomplete last triple is ignored: 7 indices make two triangles.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both ends
            // of the range.
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            // Left-handed: clockwise triangles face the viewer.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            // The cross product's length is twice the triangle's area, so larger triangles weigh
            // more in a shared vertex's normal.
            n[a] += face; n[b] += face; n[c] += face;
        }
        // Vertices with a zero sum, such as those in no triangle, get straight up, as normalizing
        // zero would give NaN.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
