using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>The six planes of a view-projection (depth 0..1), normals pointing inward. Held inline: making one allocates nothing.</summary>
public readonly struct Frustum
{
    [InlineArray(6)]
    private struct Planes
    {
        private Plane first;
    }

    private readonly Planes planes;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c3);
        planes[5] = Normalized(c4 - c3);
    }

    private static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane (a conservative test).</summary>
    public bool Intersects(Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        foreach (var p in planes)
        {
            var n = p.Normal;
            var positive = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, positive) + p.D < 0) return false;
        }
        return true;
    }
}
