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
    public bool Intersects(in Bounds b)
    {
        var center = b.Center;
        var extents = Vector3.Abs(b.Extents);
        foreach (var p in planes)
        {
            // The box's reach toward the plane's inner side: how far its farthest corner lies past the centre.
            float reach = Vector3.Dot(Vector3.Abs(p.Normal), extents);
            if (Vector3.Dot(p.Normal, center) + p.D + reach < 0) return false;
        }
        return true;
    }
}
