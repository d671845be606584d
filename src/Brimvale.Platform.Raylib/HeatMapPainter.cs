using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws a mesh with the heat-map program: up to 255 points in the unit square of the mesh's texture coordinates, each
/// with a radius and an intensity; their summed heat picks a colour from the gradient texture. A single face is drawn
/// in tiles, each with only the points that reach it: a point adds exactly nothing beyond its radius, so each pixel
/// sums the same heat in the same order, at a fraction of the cost of every pixel visiting every point.
/// </summary>
internal sealed class HeatMapPainter
{
    public const string ShaderName = "HeatMap";
    public const int MaxPoints = 255;

    // Each point as (x, y, 1 / r², intensity): f = 1 - d² / r², the same falloff without a root or a division.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _HeatTex;
        uniform vec4 _Heat[COUNT];
        uniform int _PointsL;
        uniform float _Alpha;
        out vec4 finalColor;
        void main() {
            float heat = 0.0;
            for (int i = 0; i < LIMIT; i++) {
                vec2 q = fragTexCoord - _Heat[i].xy;
                float f = max(0.0, 1.0 - dot(q, q) * _Heat[i].z);
                heat += _Heat[i].w * f * f;
            }
            heat = clamp(heat, 0.0, 1.0);
            vec4 c = texture(_HeatTex, vec2(heat, 0.5));
            finalColor = vec4(c.rgb, c.a * smoothstep(0.0, 0.06, heat) * _Alpha);
        }
        """;

    /// <summary>Tiles along each side of a face.</summary>
    private const int Tiles = 12;

    /// <summary>Up to this many points a program of its own sums them unrolled, with fixed indices.</summary>
    private const int Unrolled = 16;

    private readonly Vector4[] packed = new Vector4[MaxPoints];
    private readonly Vector4[] tilePoints = new Vector4[MaxPoints];
    // [0] sums any count up to MaxPoints; [n] exactly n points.
    private readonly HeatProgram?[] programs = new HeatProgram?[Unrolled + 1];
    private HeatProgram? current;
    private float alpha;
    private uint gradient;
    private Raylib_cs.Texture2D? white;

    private sealed class HeatProgram(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int Heat = Rl.GetShaderLocation(shader, "_Heat");
        public readonly int Count = Rl.GetShaderLocation(shader, "_PointsL");
        public readonly int Alpha = Rl.GetShaderLocation(shader, "_Alpha");
        public readonly int Gradient = Rl.GetShaderLocation(shader, "_HeatTex");
    }

    // The program for n points, made on first use, made current with the paint's alpha and gradient.
    private HeatProgram Use(int n)
    {
        int k = n <= Unrolled ? n : 0;
        var program = programs[k] ??= new HeatProgram(Rl.LoadShaderFromMemory(PostEffects.Vertex, k == 0
            ? Fragment.Replace("COUNT", MaxPoints.ToString(CultureInfo.InvariantCulture)).Replace("LIMIT", "_PointsL")
            : Fragment.Replace("COUNT", k.ToString(CultureInfo.InvariantCulture)).Replace("LIMIT", k.ToString(CultureInfo.InvariantCulture))));
        if (program != current)
        {
            if (current is not null) Rl.EndShaderMode();
            Rl.BeginShaderMode(program.Shader);
            current = program;
        }
        Rl.SetShaderValue(program.Shader, program.Alpha, alpha, ShaderUniformDataType.Float);
        Rlgl.SetUniformSampler(program.Gradient, gradient);
        return program;
    }

    private void Send(HeatProgram program, Vector4[] heat, int n)
    {
        Rl.SetShaderValueV(program.Shader, program.Heat, heat, ShaderUniformDataType.Vec4, n);
        if (program == programs[0]) Rl.SetShaderValue(program.Shader, program.Count, n, ShaderUniformDataType.Int);
    }

    public void Paint(Mesh mesh, Material material, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var points = material.GetVectorArray("_Points");
        var properties = material.GetVectorArray("_Properties");
        if (points is null || properties is null) return;
        int count = Math.Min(Math.Clamp(material.GetInt("_PointsL"), 0, MaxPoints), Math.Min(points.Length, properties.Length));
        if (v.Length == 0 || tris.Length < 3 || count == 0) return;
        for (int i = 0; i < count; i++)
        {
            float r = MathF.Max(properties[i].X, 1e-4f);
            packed[i] = new Vector4(points[i].X, points[i].Y, 1f / (r * r), properties[i].Y);
        }
        Rlgl.DrawRenderBatchActive();
        alpha = material.HasProperty("_Alpha") ? material.GetFloat("_Alpha") : 1f;
        (gradient, _) = RaylibGraphics.Sampled(material.GetTexture("_HeatTex"));
        if (gradient == 0)
        {
            white ??= Rl.LoadTextureFromImage(Rl.GenImageColor(2, 1, Raylib_cs.Color.White));
            gradient = white.Value.Id;
        }
        if (v.Length == 4 && tris.Length == 6 && mesh.Uv.Length == 4)
            PaintTiles(mesh, world, material.TextureScale, material.TextureOffset, properties, count);
        else
        {
            Send(Use(count), packed, count);
            MeshQuads.Emit(mesh, world, material.TextureScale, material.TextureOffset);
        }
        if (current is not null) Rl.EndShaderMode();
        current = null;
        Rlgl.SetTexture(0);
    }

    // The face cut into a grid of tiles; a tile no point reaches would be drawn wholly transparent and is left out.
    private void PaintTiles(Mesh mesh, Matrix4x4 world, Vector2 uvScale, Vector2 uvOffset, Vector4[] properties, int count)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var uv = mesh.Uv;
        // Corners in order around the face: the first triangle's corner off the shared edge, one end of that edge,
        // the other triangle's own corner, the edge's other end.
        int d = -1, shared = 0;
        bool inRange = true;
        for (int k = 0; k < 6; k++) inRange &= (uint)tris[k] < 4;
        for (int k = 3; k < 6; k++)
        {
            int i = tris[k];
            if (i == tris[0] || i == tris[1] || i == tris[2]) shared |= 1 << (i == tris[0] ? 0 : i == tris[1] ? 1 : 2);
            else d = i;
        }
        int off = shared == 0b110 ? 0 : shared == 0b101 ? 1 : shared == 0b011 ? 2 : -1;
        if (off < 0 || d < 0 || !inRange)
        {
            Send(Use(count), packed, count);
            MeshQuads.Emit(mesh, world, uvScale, uvOffset);
            return;
        }
        int a = tris[off], b = tris[(off + 1) % 3], c = d;
        d = tris[(off + 2) % 3];
        var pa = Vector3.Transform(v[a], world);
        var pb = Vector3.Transform(v[b], world);
        var pc = Vector3.Transform(v[c], world);
        var pd = Vector3.Transform(v[d], world);
        Vector2 ta = uv[a] * uvScale + uvOffset, tb = uv[b] * uvScale + uvOffset, tc = uv[c] * uvScale + uvOffset, td = uv[d] * uvScale + uvOffset;
        for (int row = 0; row < Tiles; row++)
        {
            float s0 = row / (float)Tiles, s1 = (row + 1) / (float)Tiles;
            for (int column = 0; column < Tiles; column++)
            {
                float t0 = column / (float)Tiles, t1 = (column + 1) / (float)Tiles;
                Vector2 u00 = At(ta, tb, tc, td, s0, t0), u01 = At(ta, tb, tc, td, s0, t1), u11 = At(ta, tb, tc, td, s1, t1), u10 = At(ta, tb, tc, td, s1, t0);
                var min = Vector2.Min(Vector2.Min(u00, u01), Vector2.Min(u11, u10));
                var max = Vector2.Max(Vector2.Max(u00, u01), Vector2.Max(u11, u10));
                int n = 0;
                for (int i = 0; i < count; i++)
                {
                    var p = new Vector2(packed[i].X, packed[i].Y);
                    // A little past the radius, so rounding never leaves out a point that still adds heat.
                    float r = MathF.Max(properties[i].X, 1e-4f) * 1.001f + 1e-6f;
                    if (Vector2.DistanceSquared(p, Vector2.Clamp(p, min, max)) >= r * r) continue;
                    tilePoints[n++] = packed[i];
                }
                if (n == 0) continue;
                Send(Use(n), tilePoints, n);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Corner(At(pa, pb, pc, pd, s0, t0), u00);
                Corner(At(pa, pb, pc, pd, s0, t1), u01);
                Corner(At(pa, pb, pc, pd, s1, t1), u11);
                Corner(At(pa, pb, pc, pd, s1, t0), u10);
                Rlgl.End();
                // The next tile's points are set for its own draw.
                Rlgl.DrawRenderBatchActive();
            }
        }

        static void Corner(Vector3 p, Vector2 t)
        {
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // The point at s along a-b (and d-c) and t along a-d (and b-c) of the face a-b-c-d.
    private static Vector2 At(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float s, float t) => Vector2.Lerp(Vector2.Lerp(a, b, s), Vector2.Lerp(d, c, s), t);

    private static Vector3 At(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float s, float t) => Vector3.Lerp(Vector3.Lerp(a, b, s), Vector3.Lerp(d, c, s), t);

    public void Unload()
    {
        if (white is { } w) Rl.UnloadTexture(w);
        white = null;
        for (int k = 0; k < programs.Length; k++)
        {
            if (programs[k] is { } program) Rl.UnloadShader(program.Shader);
            programs[k] = null;
        }
        current = null;
    }
}
