using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>Where a pass draws: its target (0 for the screen) and that target's size, its viewport, its matrices.</summary>
internal readonly record struct HeatView(uint Target, int TargetWidth, int TargetHeight, int X, int Y, int Width, int Height, Matrix4x4 Projection, Matrix4x4 View);

/// <summary>
/// Draws a mesh with the heat-map program: up to 255 points in the unit square of the mesh's texture coordinates, each
/// with a radius and an intensity; their summed heat picks a colour from the gradient texture. A single face is drawn
/// in tiles, each with only the points that reach it: a point adds exactly nothing beyond its radius, so each pixel
/// sums the same heat in the same order, at a fraction of the cost of every pixel visiting every point. A single
/// face's heat is summed so into a field of its own, a float a texel, and again only when the points, the gradient or
/// the face's mapping change; the screen reads the field, filtered, on the parts of tiles where the heat can show, and
/// shades each pixel from the gradient. Heat changes smoothly over the face, so the filtering is not seen. The colours a
/// pass drew are kept while neither the field nor the pass changes: a still view costs one exact read a pixel.
/// </summary>
internal sealed class HeatMapPainter
{
    public const string ShaderName = "HeatMap";
    public const int MaxPoints = 255;

    // The summed heat's colour from the gradient, faded in over the lowest heat. Heat 0 and 1 read the first and last
    // texels' middles: at the very ends a wrapping gradient would mix its hottest colour with its coldest.
    private const string Shade = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _HeatTex;
        uniform float _Alpha;
        out vec4 finalColor;
        vec4 shade(float heat) {
            heat = clamp(heat, 0.0, 1.0);
            float w = float(textureSize(_HeatTex, 0).x);
            vec4 c = texture(_HeatTex, vec2((heat * (w - 1.0) + 0.5) / w, 0.5));
            return vec4(c.rgb, c.a * smoothstep(0.0, 0.06, heat) * _Alpha);
        }
        """;

    // Each point as (x, y, 1 / r², intensity): f = 1 - d² / r², the same falloff without a root or a division.
    private const string Summing = Shade + """
        uniform vec4 _Heat[COUNT];
        uniform int _PointsL;
        void main() {
            float heat = 0.0;
            for (int i = 0; i < LIMIT; i++) {
                vec2 q = fragTexCoord - _Heat[i].xy;
                float f = max(0.0, 1.0 - dot(q, q) * _Heat[i].z);
                heat += _Heat[i].w * f * f;
            }
            SHOW
        }
        """;

    // The face's heat, read from its field.
    private const string Look = Shade + """
        void main() { finalColor = shade(texture(texture0, fragTexCoord).r); }
        """;

    // The colours a still view drew, read back where they were drawn.
    private const string Again = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }
        """;

    /// <summary>Tiles along each side of a face.</summary>
    private const int Tiles = 12;

    /// <summary>Cells along each side of a tile, each drawn only where its heat can show.</summary>
    private const int Cells = 4;

    /// <summary>Cells along each side of a face.</summary>
    private const int Grid = Tiles * Cells;

    /// <summary>
    /// Heat below which the colour's alpha is under a quarter of one of its 255 levels, so the pixel comes out as it was.
    /// </summary>
    private const float Unseen = 0.001f;

    /// <summary>Up to this many points a program of its own sums them unrolled, with fixed indices.</summary>
    private const int Unrolled = 16;

    /// <summary>Side of a face's heat field, in texels: a few pixels each on a face as wide as the screen.</summary>
    private const int FieldSize = 384;

    /// <summary>A texel of the field, across the face.</summary>
    private const float Texel = 1f / FieldSize;

    /// <summary>Faces whose fields are kept (the gray world shows two cluster layers at most).</summary>
    private const int MaxFields = 4;

    private readonly Vector4[] packed = new Vector4[MaxPoints];
    private readonly float[] reaches = new float[MaxPoints];
    private readonly List<HeatField> fields = new();
    private long uses;
    private int count;
    private Mesh? mesh;
    private Matrix4x4 world;
    private Vector2 uvScale, uvOffset;
    private Vector3 pa, pb, pc, pd;
    private HeatField? face;
    private readonly Vector4[] tilePoints = new Vector4[MaxPoints];
    // [shown, 0] sums any count up to MaxPoints and shows its colour; [shown, n] exactly n points; [field, n] writes
    // the heat itself.
    private readonly HeatProgram?[,] programs = new HeatProgram?[2, Unrolled + 1];
    private HeatProgram? look, again;
    private HeatView pass;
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

    // The program for n points (for the field or shown), made on first use, made current with the paint's alpha and
    // gradient.
    private HeatProgram Use(int n, bool field = false)
    {
        int k = n <= Unrolled ? n : 0;
        string limit = k == 0 ? "_PointsL" : k.ToString(CultureInfo.InvariantCulture);
        var program = programs[field ? 1 : 0, k] ??= new HeatProgram(Rl.LoadShaderFromMemory(PostEffects.Vertex, Summing
            .Replace("COUNT", (k == 0 ? MaxPoints : k).ToString(CultureInfo.InvariantCulture)).Replace("LIMIT", limit)
            .Replace("SHOW", field ? "finalColor = vec4(heat, 0.0, 0.0, 1.0);" : "finalColor = shade(heat);")));
        return Use(program);
    }

    private HeatProgram Use(HeatProgram program)
    {
        if (program != current)
        {
            if (current is not null) Rl.EndShaderMode();
            Rl.BeginShaderMode(program.Shader);
            current = program;
        }
        // The kept colours' program reads neither: binding the gradient for it would only take a texture unit.
        if (program.Alpha >= 0) Rl.SetShaderValue(program.Shader, program.Alpha, alpha, ShaderUniformDataType.Float);
        if (program.Gradient >= 0) Rlgl.SetUniformSampler(program.Gradient, gradient);
        return program;
    }

    private void Send(HeatProgram program, Vector4[] heat, int n)
    {
        Rl.SetShaderValueV(program.Shader, program.Heat, heat, ShaderUniformDataType.Vec4, n);
        if (program.Count >= 0) Rl.SetShaderValue(program.Shader, program.Count, n, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Readies the mesh's heat map for <see cref="Paint"/> in the pass <paramref name="view"/>: on a single face whose
    /// field is out of date, sums the field anew; on one whose colours came out the same in this pass the frame
    /// before, keeps them. True when it did either, having bound a target of its own: the caller binds its pass again.
    /// </summary>
    public bool Prepare(Mesh mesh, Material material, Matrix4x4 world, in HeatView view)
    {
        pass = view;
        face = null;
        count = 0;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var points = material.GetVectorArray("_Points");
        var properties = material.GetVectorArray("_Properties");
        if (points is null || properties is null) return false;
        count = Math.Min(Math.Clamp(material.GetInt("_PointsL"), 0, MaxPoints), Math.Min(points.Length, properties.Length));
        if (v.Length == 0 || tris.Length < 3 || count == 0)
        {
            count = 0;
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            float r = MathF.Max(properties[i].X, 1e-4f);
            packed[i] = new Vector4(points[i].X, points[i].Y, 1f / (r * r), properties[i].Y);
            // A little past the radius, so rounding never leaves out a point that still adds heat.
            float reach = r * 1.001f + 1e-6f;
            reaches[i] = reach * reach;
        }
        alpha = material.HasProperty("_Alpha") ? material.GetFloat("_Alpha") : 1f;
        (gradient, _) = RaylibGraphics.Sampled(material.GetTexture("_HeatTex"));
        if (gradient == 0)
        {
            white ??= Rl.LoadTextureFromImage(Rl.GenImageColor(2, 1, Raylib_cs.Color.White));
            gradient = white.Value.Id;
        }
        this.mesh = mesh;
        this.world = world;
        uvScale = material.TextureScale;
        uvOffset = material.TextureOffset;
        if (!Corners(mesh, world, out var uv)) return false;
        face = FieldOf(material);
        if (!face.Complete)
        {
            // No float target here: drawn whole, heat summed on the screen.
            face = null;
            return true;
        }
        if (!face.Holds(packed, count, uv, gradient))
        {
            Sum(face);
            face.Seen(Drawn(face));
            return true;
        }
        return face.Seen(Drawn(face)) && Keep(face);
    }

    /// <summary>Draws the heat map readied by <see cref="Prepare"/> into the current pass.</summary>
    public void Paint()
    {
        if (count == 0 || mesh is null) return;
        Rlgl.DrawRenderBatchActive();
        if (face is { } field)
        {
            if (field.Kept) Use(again ??= new HeatProgram(Rl.LoadShaderFromMemory(PostEffects.Vertex, Again)));
            else Use(look ??= new HeatProgram(Rl.LoadShaderFromMemory(PostEffects.Vertex, Look)));
            Rlgl.SetTexture(field.Kept ? field.Colours : field.Texture);
            DrawReached(field);
        }
        else
        {
            Send(Use(count), packed, count);
            MeshQuads.Emit(mesh, world, uvScale, uvOffset);
            Rlgl.DrawRenderBatchActive();
        }
        Rl.EndShaderMode();
        current = null;
        Rlgl.SetTexture(0);
        mesh = null;
    }

    // The cells of the face where heat shows, a row's neighbouring cells as one quad.
    private void DrawReached(HeatField field)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int row = 0; row < Grid; row++)
        {
            float s0 = row / (float)Grid, s1 = (row + 1) / (float)Grid;
            for (int column = 0; column < Grid; column++)
            {
                if (!field.Shown[row * Grid + column]) continue;
                int end = column + 1;
                while (end < Grid && field.Shown[row * Grid + end]) end++;
                float t0 = column / (float)Grid, t1 = end / (float)Grid;
                Corner(At(pa, pb, pc, pd, s0, t0), new Vector2(t0, s0));
                Corner(At(pa, pb, pc, pd, s0, t1), new Vector2(t1, s0));
                Corner(At(pa, pb, pc, pd, s1, t1), new Vector2(t1, s1));
                Corner(At(pa, pb, pc, pd, s1, t0), new Vector2(t0, s1));
                column = end;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    // The face's colours as this pass draws them, into a picture of the pass's size, read back by the frames after for
    // as long as nothing they are made of changes: one exact read a pixel.
    private bool Keep(HeatField field)
    {
        if (!field.KeepFor(pass)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(field.ColourBuffer);
        Rlgl.Viewport(pass.X, pass.Y, pass.Width, pass.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(pass.X, pass.Y, pass.Width, pass.Height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        FramePainter.LoadMatrix(MatrixMode.Projection, pass.Projection);
        FramePainter.LoadMatrix(MatrixMode.ModelView, pass.View);
        Use(look ??= new HeatProgram(Rl.LoadShaderFromMemory(PostEffects.Vertex, Look)));
        Rlgl.SetTexture(field.Texture);
        DrawReached(field);
        Rl.EndShaderMode();
        current = null;
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        return true;
    }

    private HeatField.Drawing Drawn(HeatField field) => new(pass, alpha, field.Sums, pa, pb, pc, pd);

    // The single face's corners in order around it, in the world and in the points' square; false for any other mesh.
    private bool Corners(Mesh mesh, Matrix4x4 world, out (Vector2 A, Vector2 B, Vector2 C, Vector2 D) square)
    {
        square = default;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var uv = mesh.Uv;
        if (v.Length != 4 || tris.Length != 6 || uv.Length != 4) return false;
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
        if (off < 0 || d < 0 || !inRange) return false;
        int a = tris[off], b = tris[(off + 1) % 3], c = d;
        d = tris[(off + 2) % 3];
        pa = Vector3.Transform(v[a], world);
        pb = Vector3.Transform(v[b], world);
        pc = Vector3.Transform(v[c], world);
        pd = Vector3.Transform(v[d], world);
        square = (uv[a] * uvScale + uvOffset, uv[b] * uvScale + uvOffset, uv[c] * uvScale + uvOffset, uv[d] * uvScale + uvOffset);
        return true;
    }

    // The field kept for this material, else the one used longest ago.
    private HeatField FieldOf(Material material)
    {
        HeatField? oldest = null;
        foreach (var f in fields)
        {
            if (ReferenceEquals(f.Owner, material)) return Touch(f);
            if (oldest is null || f.Used < oldest.Used) oldest = f;
        }
        if (fields.Count < MaxFields || oldest is null)
        {
            oldest = new HeatField();
            fields.Add(oldest);
        }
        oldest.Owner = material;
        oldest.Forget();
        return Touch(oldest);

        HeatField Touch(HeatField p)
        {
            p.Used = ++uses;
            return p;
        }
    }

    // The face's heat into its field, tile by tile, each with only the points that reach it; the rest is left at 0.
    private void Sum(HeatField field)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(field.Framebuffer);
        Rlgl.Viewport(0, 0, FieldSize, FieldSize);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, 1, 0, 1, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var (ta, tb, tc, td) = field.Square;
        for (int row = 0; row < Tiles; row++)
        {
            float s0 = row / (float)Tiles, s1 = (row + 1) / (float)Tiles;
            for (int column = 0; column < Tiles; column++)
            {
                float t0 = column / (float)Tiles, t1 = (column + 1) / (float)Tiles;
                // Points reaching a texel beyond the tile too: its cells' filtered reads take that texel in, and a
                // point beyond its radius adds exactly nothing to the sum.
                var (min, max) = Box(field.Square, s0 - Texel, s1 + Texel, t0 - Texel, t1 + Texel);
                int n = 0;
                for (int i = 0; i < count; i++)
                {
                    var p = new Vector2(packed[i].X, packed[i].Y);
                    if (Vector2.DistanceSquared(p, Vector2.Clamp(p, min, max)) < reaches[i]) tilePoints[n++] = packed[i];
                }
                Show(field, row, column, n);
                if (n == 0) continue;
                Send(Use(n, field: true), tilePoints, n);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Corner(new Vector3(t0, s0, 0f), At(ta, tb, tc, td, s0, t0));
                Corner(new Vector3(t1, s0, 0f), At(ta, tb, tc, td, s0, t1));
                Corner(new Vector3(t1, s1, 0f), At(ta, tb, tc, td, s1, t1));
                Corner(new Vector3(t0, s1, 0f), At(ta, tb, tc, td, s1, t0));
                Rlgl.End();
                // The next tile's points are set for its own draw.
                Rlgl.DrawRenderBatchActive();
            }
        }
        if (current is not null) Rl.EndShaderMode();
        current = null;
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
    }

    // Which cells of the tile may show heat: those where the tile's points, each at its nearest to the cell, add up to
    // more than what is unseen. A filtered read takes in texels up to one beyond the cell.
    private void Show(HeatField field, int row, int column, int n)
    {
        for (int i = 0; i < Cells; i++)
        {
            int r = row * Cells + i;
            for (int j = 0; j < Cells; j++)
            {
                int c = column * Cells + j;
                var (min, max) = Box(field.Square, r / (float)Grid - Texel, (r + 1) / (float)Grid + Texel, c / (float)Grid - Texel, (c + 1) / (float)Grid + Texel);
                float most = 0f;
                for (int k = 0; k < n && most <= Unseen; k++)
                {
                    var p = new Vector2(tilePoints[k].X, tilePoints[k].Y);
                    float f = MathF.Max(0f, 1f - Vector2.DistanceSquared(p, Vector2.Clamp(p, min, max)) * tilePoints[k].Z);
                    most += MathF.Max(tilePoints[k].W, 0f) * f * f;
                }
                field.Shown[r * Grid + c] = most > Unseen;
            }
        }
    }

    private static void Corner(Vector3 p, Vector2 t)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A face's heat at a size of its own (a float a texel, filtered), and what it was summed from.</summary>
    private sealed unsafe class HeatField
    {
        public readonly uint Texture, Framebuffer;
        public readonly bool Complete;
        public readonly bool[] Shown = new bool[Grid * Grid];
        public Material? Owner;
        public long Used;
        public (Vector2 A, Vector2 B, Vector2 C, Vector2 D) Square;
        private readonly Vector4[] points = new Vector4[MaxPoints];
        private int count = -1;
        private uint gradient;
        private Drawing last;
        private int coloursWidth, coloursHeight;

        /// <summary>What a pass's colours of the face come from: the field as summed, the pass, the fade, the face's corners.</summary>
        public readonly record struct Drawing(HeatView Pass, float Alpha, long Sums, Vector3 A, Vector3 B, Vector3 C, Vector3 D);

        /// <summary>Times the field was summed.</summary>
        public long Sums { get; private set; }

        /// <summary>The face's colours as last drawn, of the pass's size, and whether they hold for this frame.</summary>
        public uint Colours { get; private set; }
        public uint ColourBuffer { get; private set; }
        public bool Kept { get; private set; }

        /// <summary>Whether the face is drawn as the frame before drew it; if not, its kept colours no longer hold.</summary>
        public bool Seen(Drawing drawing)
        {
            bool same = drawing == last;
            last = drawing;
            if (!same) Kept = false;
            return same;
        }

        /// <summary>Whether the colours are to be kept now (a target of the pass's size ready for them).</summary>
        public bool KeepFor(HeatView pass)
        {
            if (Kept) return false;
            if (Colours == 0 || coloursWidth != pass.TargetWidth || coloursHeight != pass.TargetHeight)
            {
                UnloadColours();
                Colours = Rlgl.LoadTexture(null, pass.TargetWidth, pass.TargetHeight, PixelFormat.UncompressedR8G8B8A8, 1);
                ColourBuffer = Rlgl.LoadFramebuffer();
                Rlgl.FramebufferAttach(ColourBuffer, Colours, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
                (coloursWidth, coloursHeight) = (pass.TargetWidth, pass.TargetHeight);
                if (Colours == 0 || !Rlgl.FramebufferComplete(ColourBuffer))
                {
                    UnloadColours();
                    return false;
                }
            }
            Kept = true;
            return true;
        }

        private void UnloadColours()
        {
            if (ColourBuffer != 0) Rlgl.UnloadFramebuffer(ColourBuffer);
            if (Colours != 0) Rlgl.UnloadTexture(Colours);
            Colours = ColourBuffer = 0;
            coloursWidth = coloursHeight = 0;
        }

        public HeatField()
        {
            Texture = Rlgl.LoadTexture(null, FieldSize, FieldSize, PixelFormat.UncompressedR32, 1);
            const int magFilter = 0x2800, minFilter = 0x2801, wrapS = 0x2802, wrapT = 0x2803, linear = 0x2601, clampToEdge = 0x812F;
            Rlgl.TextureParameters(Texture, magFilter, linear);
            Rlgl.TextureParameters(Texture, minFilter, linear);
            Rlgl.TextureParameters(Texture, wrapS, clampToEdge);
            Rlgl.TextureParameters(Texture, wrapT, clampToEdge);
            Framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(Framebuffer, Texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Complete = Texture != 0 && Rlgl.FramebufferComplete(Framebuffer);
        }

        public void Unload()
        {
            UnloadColours();
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(Texture);
        }

        public void Forget()
        {
            count = -1;
            Kept = false;
            last = default;
        }

        /// <summary>Whether it holds these points' heat on this square for this gradient; if not, it is to from now.</summary>
        public bool Holds(Vector4[] heat, int n, (Vector2, Vector2, Vector2, Vector2) square, uint colours)
        {
            if (n == count && square == Square && colours == gradient && heat.AsSpan(0, n).SequenceEqual(points.AsSpan(0, n))) return true;
            heat.AsSpan(0, n).CopyTo(points);
            Sums++;
            count = n;
            Square = square;
            gradient = colours;
            return false;
        }
    }

    // The bounds in the points' square of the part of the face from s0 to s1 and t0 to t1.
    private static (Vector2 Min, Vector2 Max) Box((Vector2 A, Vector2 B, Vector2 C, Vector2 D) q, float s0, float s1, float t0, float t1)
    {
        Vector2 u00 = At(q.A, q.B, q.C, q.D, s0, t0), u01 = At(q.A, q.B, q.C, q.D, s0, t1), u11 = At(q.A, q.B, q.C, q.D, s1, t1), u10 = At(q.A, q.B, q.C, q.D, s1, t0);
        return (Vector2.Min(Vector2.Min(u00, u01), Vector2.Min(u11, u10)), Vector2.Max(Vector2.Max(u00, u01), Vector2.Max(u11, u10)));
    }

    // The point at s along a-b (and d-c) and t along a-d (and b-c) of the face a-b-c-d.
    private static Vector2 At(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float s, float t) => Vector2.Lerp(Vector2.Lerp(a, b, s), Vector2.Lerp(d, c, s), t);

    private static Vector3 At(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float s, float t) => Vector3.Lerp(Vector3.Lerp(a, b, s), Vector3.Lerp(d, c, s), t);

    public void Unload()
    {
        foreach (var f in fields) f.Unload();
        fields.Clear();
        if (white is { } w) Rl.UnloadTexture(w);
        white = null;
        foreach (var program in programs)
            if (program is not null) Rl.UnloadShader(program.Shader);
        Array.Clear(programs);
        if (look is not null) Rl.UnloadShader(look.Shader);
        if (again is not null) Rl.UnloadShader(again.Shader);
        look = again = null;
        current = null;
    }
}
