/*
 * Captures one frame of the engine's scene and replays it with direct Raylib and rlgl calls, so
 * its cost can be compared with the module's. The constructor loads the font and material, then
 * Capture walks the render registry once and flattens it into passes, quads and texts. Frame draws
 * only from those lists, so later scene changes do not reach them. Textures are held by id alone
 * and must outlive this object, while Dispose frees the uploaded meshes and the font and has to
 * run before the window closes.
 */
using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Brimvale.Platform.Color;
using Image = Brimvale.Platform.Image;
using Texture2D = Raylib_cs.Texture2D;
using Mesh = Brimvale.Platform.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Brimvale.Bench;

/// <summary>
/// The baseline: what one frame of the module drew, replayed with plain Raylib-cs calls. Each distinct mesh is
/// uploaded once and drawn with DrawMesh under the default material; world labels, particles, the interface's
/// quads and texts go straight through DrawTextEx and rlgl quads; the same cameras, viewports and render targets.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    private sealed record MeshDraw(RlMesh Mesh, Matrix4x4 Transform, RlColor Tint, uint Texture);
    private sealed record TextDraw(string Text, Matrix4x4 Matrix, int Size, RlColor Color);
    private sealed record Dot(Vector3 Center, float Size, RlColor Color);
    private sealed record UiQuad(Vector2[] Corners, RlColor Color, uint Texture);
    private sealed record UiText(string Text, Rect Box, int Size, RlColor Color);

    private sealed class Pass
    {
        public RenderTexture2D? Target;
        // A texture camera with a refresh interval is redrawn on that schedule, as the module redraws it.
        public float RefreshInterval;
        public long LastDrawn;
        public int X, Y, W, H;
        /// <summary>
        /// Null leaves the colour and depth already there, so this camera draws over what came
        /// before.
        /// </summary>
        public RlColor? Clear;
        public Matrix4x4 Projection, View;
        public Vector3 Right, Up;
        public readonly List<MeshDraw> Meshes = new();
        public readonly List<TextDraw> Texts = new();
        public readonly List<Dot> Dots = new();
    }

    private readonly List<Pass> passes = new();
    private readonly List<UiQuad> quads = new();
    private readonly List<UiText> texts = new();
    private readonly Dictionary<Mesh, RlMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Raylib_cs.Material material;
    private readonly Font font;
    private readonly int width, height;

    public int MeshDraws => passes.Sum(p => p.Meshes.Count);
    public int TextDraws => passes.Sum(p => p.Texts.Count) + texts.Count;

    /// <summary>
    /// Whether a texture camera that the module redraws only a few times a second (the minimap) is replayed on the
    /// same schedule; without it the baseline redraws it every frame.
    /// </summary>
    public bool RefreshOnSchedule { get; }

    /// <summary>
    /// Needs an open window, since font, material and meshes go to the GPU here. RefreshOnSchedule
    /// must be set before Capture reads it. Glyphs are baked at 48 pixels and scaled when drawn:
    /// size 24 is half scale.
    /// </summary>
    public BareFrame(Engine engine, int width, int height, bool refreshOnSchedule = true)
    {
        RefreshOnSchedule = refreshOnSchedule;
        this.width = width;
        this.height = height;
        material = Rl.LoadMaterialDefault();
        var fonts = Path.Combine(engine.Resources.Root, "fonts");
        font = Rl.LoadFontEx(Path.Combine(fonts, "DejaVuSans.ttf"), 48, null, 0);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Capture(RenderRegistry.Of(engine));
    }

    /// <summary>
    /// Zero means no texture or another kind of handle; Frame then binds rlgl's default white
    /// texture, so the tint alone shows.
    /// </summary>
    private static uint TextureId(Texture? t) => t?.NativeHandle switch
    {
        Texture2D tex => tex.Id,
        RenderTexture2D rt => rt.Texture.Id,
        ExternalTextureHandle e => (uint)e.Pointer,
        _ => 0u,
    };

    /// <summary>
    /// Scales by 255, drops the fraction and clamps before the byte cast, which would otherwise
    /// wrap: 0.5 gives 127, and 1.2 gives 306, then 255.
    /// </summary>
    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f), 0, 255));

    private void Capture(RenderRegistry registry)
    {
        // Maps clip depth from the 0 to w range of System.Numerics to OpenGL's -w to w. With row
        // vectors the new z is 2z - w: for w = 1, depth 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
        var depthToGl = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
        var list = new List<Renderer>();
        var cameras = registry.CamerasInDrawOrder();
        // Cameras with a target texture go first, so that window cameras can sample the finished
        // picture; the draw order is kept within each group.
        foreach (var camera in cameras.Where(c => c.TargetTexture is not null).Concat(cameras.Where(c => c.TargetTexture is null)))
        {
            var r = camera.PixelRect;
            var pass = new Pass
            {
                Target = camera.TargetTexture?.NativeHandle is RenderTexture2D rt ? rt : null,
                RefreshInterval = camera.TargetTexture is not null && RefreshOnSchedule ? camera.RefreshInterval : 0f,
                X = (int)r.x, Y = (int)r.y, W = Math.Max(1, (int)r.width), H = Math.Max(1, (int)r.height),
                Clear = camera.ClearFlags == CameraClearFlags.Nothing ? null : ToRl(camera.BackgroundColor),
                Projection = camera.ProjectionMatrix * depthToGl,
                View = camera.ViewMatrix,
                Right = camera.Transform.Right,
                Up = camera.Transform.Up,
            };
            registry.CollectDrawList(camera, list);
            foreach (var renderer in list)
            {
                switch (renderer)
                {
                    case MeshRenderer mr when mr.Mesh is { } mesh && mr.Material is { } m:
                        // DrawMesh expects the translation in the last column, while the engine's
                        // row-vector matrix keeps it in the last row, hence the transpose.
                        pass.Meshes.Add(new MeshDraw(Upload(mesh), Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix), ToRl(m.Color), TextureId(m.MainTexture)));
                        break;
                    case TextMesh tm when !string.IsNullOrEmpty(tm.text):
                        float k = tm.UnitsPerPixel;
                        // Text is laid out in pixels with y down, so the scale flips y on the way
                        // to world units. With k = 0.01, pixel (50, 20) becomes local (0.5, -0.2)
                        // before the object's own transform applies.
                        var at = Matrix4x4.CreateScale(k, -k, k) * tm.Transform.LocalToWorldMatrix;
                        pass.Texts.Add(new TextDraw(RichText.Strip(tm.text), at, tm.FontSize, ToRl(tm.Color)));
                        break;
                    case ParticleSystem ps:
                        foreach (var p in ps.Particles)
                        {
                            var (size, color) = ps.Appearance(p);
                            if (size > 0) pass.Dots.Add(new Dot(ps.WorldPosition(p), size, ToRl(color)));
                        }
                        break;
                }
            }
            passes.Add(pass);
        }
        var graphics = new List<Graphic>();
        foreach (var canvas in registry.CanvasesInDrawOrder())
        {
            canvas.CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                if (g.DrawColor.a <= 0f) continue;
                var corners = new Vector2[4];
                g.RectTransform.GetWorldCorners(corners);
                switch (g)
                {
                    case Text label when !string.IsNullOrEmpty(label.text):
                        texts.Add(new UiText(RichText.Strip(label.text), g.RectTransform.ScreenRect, label.FontSize, ToRl(g.DrawColor)));
                        break;
                    case Image image:
                        quads.Add(new UiQuad(corners, ToRl(g.DrawColor), TextureId(image.Sprite?.Texture)));
                        break;
                    case RawImage raw:
                        quads.Add(new UiQuad(corners, ToRl(g.DrawColor), TextureId(raw.Texture)));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Returns the cached upload or makes one. Vertices beyond the end of the normals point
    /// straight up, and those beyond the texture coordinates get zero. The struct is cached only
    /// after UploadMesh has written the GPU handles into it.
    /// </summary>
    private unsafe RlMesh Upload(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var done)) return done;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var t = mesh.Triangles;
        var m = new RlMesh(v.Length, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var vs = m.VerticesAs<Vector3>();
        var ns = m.NormalsAs<Vector3>();
        var ts = m.TexCoordsAs<Vector2>();
        var ix = m.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            vs[i] = v[i];
            ns[i] = i < n.Length ? n[i] : Vector3.UnitY;
            ts[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        // Copies whole triangles only, to match the room AllocIndices made: 8 indices give 8 / 3 *
        // 3 = 6.
        for (int i = 0; i < t.Length / 3 * 3; i++) ix[i] = (ushort)t[i];
        Rl.UploadMesh(ref m, false);
        uploaded[mesh] = m;
        return m;
    }

    /// <summary>
    /// Replaces the chosen matrix. MultMatrixf reads its 16 floats column by column, which is how a
    /// row-vector matrix already lies in memory, so nothing is transposed. The mode stays selected,
    /// so ModelView must be loaded last for the PushMatrix calls that follow.
    /// </summary>
    private static unsafe void Load(MatrixMode mode, Matrix4x4 m)
    {
        Rlgl.MatrixMode(mode);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&m.M11);
    }

    /// <summary>Draws the captured frame and shows it.</summary>
    public unsafe void Frame()
    {
        Rl.BeginDrawing();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var pass in passes)
        {
            if (pass.RefreshInterval > 0f)
            {
                // A skipped pass leaves its render texture untouched, so the views that sample it
                // show the earlier picture.
                if (System.Diagnostics.Stopwatch.GetElapsedTime(pass.LastDrawn, now).TotalSeconds < pass.RefreshInterval) continue;
                pass.LastDrawn = now;
            }
            if (pass.Target is { } target) Rl.BeginTextureMode(target);
            // rlgl batches vertices, so pending ones must be drawn before the viewport and scissor
            // change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(pass.X, pass.Y, pass.W, pass.H);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(pass.X, pass.Y, pass.W, pass.H);
            if (pass.Clear is { } clear) Rl.ClearBackground(clear);
            Load(MatrixMode.Projection, pass.Projection);
            Load(MatrixMode.ModelView, pass.View);
            Rlgl.EnableDepthTest();
            // Maps points into the shared material, so writes here reach the copy passed to
            // DrawMesh. That call draws at once, so the next mesh can overwrite the same map.
            var maps = material.Maps;
            foreach (var draw in pass.Meshes)
            {
                maps[0].Color = draw.Tint;
                maps[0].Texture.Id = draw.Texture != 0 ? draw.Texture : Rlgl.GetTextureIdDefault();
                Rl.DrawMesh(draw.Mesh, material, draw.Transform);
            }
            // Dots and labels are tested against the meshes' depth but write none, so they blend
            // over each other in list order. They are batched, so the flush below must come before
            // the depth state is restored.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            foreach (var dot in pass.Dots)
            {
                // Half extents along the camera's own axes turn the quad to face it: size 2
                // reaches one Right and one Up each way from the centre.
                var r = pass.Right * (dot.Size / 2);
                var u = pass.Up * (dot.Size / 2);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(dot.Color.R, dot.Color.G, dot.Color.B, dot.Color.A);
                Vertex(dot.Center - r - u); Vertex(dot.Center - r + u); Vertex(dot.Center + r + u); Vertex(dot.Center + r - u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            foreach (var text in pass.Texts)
            {
                var m = text.Matrix;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(&m.M11);
                Rl.DrawTextEx(font, text.Text, Vector2.Zero, text.Size, 0, text.Color);
                Rlgl.PopMatrix();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, pass.Target?.Texture.Width ?? width, pass.Target?.Texture.Height ?? height);
            if (pass.Target is not null) Rl.EndTextureMode();
        }
        // From here units are window pixels with the origin at the bottom left. Depth testing is
        // off, so order alone decides what covers what: first the quads, then the texts over them.
        Load(MatrixMode.Projection, Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1));
        Load(MatrixMode.ModelView, Matrix4x4.Identity);
        foreach (var q in quads)
        {
            Rlgl.SetTexture(q.Texture != 0 ? q.Texture : Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            // A picture's top row lies at v = 0, so corners 0 and 3, the lower ones, take v = 1.
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(q.Corners[0].X, q.Corners[0].Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(q.Corners[1].X, q.Corners[1].Y);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(q.Corners[2].X, q.Corners[2].Y);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(q.Corners[3].X, q.Corners[3].Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        foreach (var t in texts)
        {
            // Puts the text's origin at the box's top left and turns y downwards: with xMin 100
            // and yMax 700, text pixel (10, 20) lands at (110, 680).
            var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(t.Box.xMin, t.Box.yMax, 0);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(&m.M11);
            Rl.DrawTextEx(font, t.Text, Vector2.Zero, t.Size, 0, t.Color);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rl.EndDrawing();

        static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var m in uploaded.Values) Rl.UnloadMesh(m);
        uploaded.Clear();
        Rl.UnloadFont(font);
    }
}
