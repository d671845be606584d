using System.Numerics;

namespace Brimvale.Platform;

public enum PrimitiveType { Cube, Quad, Plane, Sphere, Cylinder, HexagonalPrism }

/// <summary>
/// The built-in meshes, centred on the origin: cube of side 1, quad 1x1 in the xy plane facing -z, plane 10x10 in the
/// xz plane facing +y, sphere of diameter 1, cylinder of diameter 1 and height 2 along y, hexagonal prism of corner
/// radius 0.5 and height 1 along y.
/// </summary>
public static class Primitives
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Sphere => Sphere(24, 16),
        PrimitiveType.Cylinder => Cylinder(24),
        PrimitiveType.HexagonalPrism => Prism(6, 0.5f, 1f, "HexagonalPrism"),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static readonly Lazy<Mesh>[] shared = Enum.GetValues<PrimitiveType>()
        .Select(type => new Lazy<Mesh>(() => Frozen(Create(type)))).ToArray();

    /// <summary>
    /// One mesh of the primitive shared by every object that shows it, so the backend uploads it once. Never change
    /// it; take <see cref="Create"/> for a mesh of one's own.
    /// </summary>
    public static Mesh Shared(PrimitiveType type) => shared[(int)type].Value;

    // Bounds worked out before the mesh is shared, so no reader on another thread sees them half made.
    private static Mesh Frozen(Mesh mesh)
    {
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new object with a filter of the shared primitive and a renderer with a white material.</summary>
    public static SceneObject CreateObject(Engine engine, PrimitiveType type, string? name = null)
    {
        var o = new SceneObject(engine, name ?? type.ToString());
        o.AddComponent<MeshFilter>().Mesh = Shared(type);
        o.AddComponent<MeshRenderer>().Material = new Material();
        return o;
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 texcoord)
        {
            v.Add(position); n.Add(normal); uv.Add(texcoord);
            return v.Count - 1;
        }

        public void Tri(int a, int b, int c) { t.Add(a); t.Add(b); t.Add(c); }

        /// <summary>A face from four corners given clockwise as seen from its front.</summary>
        public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Add(a, normal, new(0, 0));
            Add(b, normal, new(0, 1));
            Add(c, normal, new(1, 1));
            Add(d, normal, new(1, 0));
            Tri(i, i + 1, i + 2);
            Tri(i, i + 2, i + 3);
        }

        public Mesh Build() => new()
        {
            Name = name,
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            Uv = uv.ToArray(),
            Triangles = t.ToArray(),
        };
    }

    private static Mesh Cube()
    {
        var b = new Builder("Cube");
        const float h = 0.5f;
        // Each face: bottom-left, top-left, top-right, bottom-right seen from outside.
        b.Face(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), -Vector3.UnitZ);
        b.Face(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);
        b.Face(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX);
        b.Face(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);
        b.Face(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), Vector3.UnitY);
        b.Face(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -Vector3.UnitY);
        return b.Build();
    }

    private static Mesh Quad()
    {
        var b = new Builder("Quad");
        b.Face(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
        return b.Build();
    }

    private static Mesh Plane()
    {
        var b = new Builder("Plane");
        b.Face(new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5), Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A sphere of diameter 1 with the given detail (the built-in one has 24 segments and 16 rings).</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder("Sphere");
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.Tri(a, c, a + 1);
                b.Tri(a + 1, c, c + 1);
            }
        return b.Build();
    }

    /// <summary>A cylinder of the built-in one's size with the given number of sides (the built-in one has 24).</summary>
    public static Mesh Cylinder(int sides) => Prism(Math.Max(3, sides), 0.5f, 2f, "Cylinder");

    private static Mesh Prism(int sides, float radius, float height, string name)
    {
        var b = new Builder(name);
        float hy = height / 2f;
        Vector3 Corner(int i, float y)
        {
            float a = 2f * MathF.PI * i / sides;
            return new(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            var p0 = Corner(i, -hy);
            var p1 = Corner(i + 1, -hy);
            // Smooth sides for a round cylinder, flat sides for a prism of few faces.
            var n = sides > 8 ? Vector3.Normalize(p0 with { Y = 0 }) : Vector3.Normalize((p0 + p1) with { Y = 0 });
            b.Face(p1, p1 with { Y = hy }, p0 with { Y = hy }, p0, n);
        }
        foreach (var (y, up) in new[] { (hy, Vector3.UnitY), (-hy, -Vector3.UnitY) })
        {
            int centre = b.Add(new(0, y, 0), up, new(0.5f, 0.5f));
            for (int i = 0; i < sides; i++)
            {
                var c0 = Corner(i, y);
                var c1 = Corner(i + 1, y);
                int a = b.Add(c0, up, new(0.5f + c0.X / (2 * radius), 0.5f + c0.Z / (2 * radius)));
                int c = b.Add(c1, up, new(0.5f + c1.X / (2 * radius), 0.5f + c1.Z / (2 * radius)));
                if (y > 0) b.Tri(centre, c, a); else b.Tri(centre, a, c);
            }
        }
        return b.Build();
    }
}
