using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Brimvale.Platform.Color;
using Image = Brimvale.Platform.Image;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;
using BlendMode = Brimvale.Platform.BlendMode;
using RenderTexture = Brimvale.Platform.RenderTexture;
using Camera = Brimvale.Platform.Camera;

namespace Brimvale.Platform.Raylib;

/// <summary>Draws what an engine's scene holds: every camera's view, then the canvases on top.</summary>
internal sealed partial class FramePainter
{
    private readonly TextPainter text;
    private readonly MeshPainter meshes = new();
    private readonly TextCache texts = new();
    private readonly List<Renderer> drawList = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private readonly GlFlush flush = new();
    private readonly GlClear clear = new();
    private readonly QuadBatch quads = new();
    private readonly TilemapPainter tilemaps = new();

    private bool culling;

    private readonly RichTextMeshPainter richText;

    public FramePainter(TextPainter text, FragmentCounter? fragments = null)
    {
        this.text = text;
        richText = new RichTextMeshPainter(text);
    }

    /// <summary>Meshes hide their back faces; flat things (sprites, lines, text, the canvas) show both sides.</summary>
    private void SetCulling(bool on)
    {
        if (on == culling) return;
        Rlgl.DrawRenderBatchActive();
        culling = on;
        if (on)
        {
            // The platform's front faces are clockwise on screen; GL calls counter-clockwise ones front, so cull those.
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
        }
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Meshes with a copy on the GPU.</summary>
    public int UploadedMeshes => meshes.UploadedMeshes;

    public bool HoldsCopyOf(Brimvale.Platform.Mesh mesh) => meshes.HoldsCopyOf(mesh);

    public void KeepOnlyMeshes(IReadOnlySet<Brimvale.Platform.Mesh> inUse) => meshes.KeepOnly(inUse);

    /// <summary>Instanced mesh draws of the last frame.</summary>
    public int MeshDraws => meshes.Draws;

    /// <summary>Mesh draws of the last frame of surfaces without a picture, shaded without sampling one.</summary>
    public int PlainMeshDraws => meshes.PlainDraws;

    /// <summary>Triangles of the last frame's mesh draws, every instance's counted.</summary>
    public int MeshTriangles => meshes.Triangles;

    /// <summary>Spheres of the last frame drawn as ray-cast quads.</summary>
    public int ImpostorSpheres => meshes.Impostors;

    /// <summary>Particle dots sent to the GPU in the last frame; kept ones drawn again are not counted.</summary>
    public int DotsSent { get; private set; }

    /// <summary>Lines and triangles of the cameras' recorded geometry sent to the GPU in the last frame.</summary>
    public int RecordedPrimitivesSent { get; private set; }

    /// <summary>Quads sent for tile maps in the last frame.</summary>
    public int TileQuadsSent => tilemaps.QuadsSent;

    /// <summary>Times the last frame cleared the screen's colour.</summary>
    public int ScreenClears { get; private set; }

    private void ClearColour(Raylib_cs.Color color, bool screen)
    {
        clear.Clear(color);
        if (screen) ScreenClears++;
    }

    /// <summary>Times the drawing so far was handed to the rasterizer before the swap.</summary>
    public int Flushes => flush.Count;

    public void Paint(RenderRegistry registry, int screenWidth, int screenHeight)
    {
        if (++frame % 60 == 0)
        {
            SweepKeptDots();
            SweepBloomed();
        }
        device = registry.Device as RaylibGraphics;
        DotsSent = 0;
        RecordedPrimitivesSent = 0;
        tilemaps.BeginFrame();
        meshes.BeginFrame();
        texts.BeginFrame();
        culling = true;
        SetCulling(false);
        registry.CamerasInDrawOrder(cameras);
        bool anyOnScreen = false;
        foreach (var camera in cameras) anyOnScreen |= camera.TargetTexture is null;
        ScreenClears = 0;
        if (!anyOnScreen) ClearColour(Raylib_cs.Color.Black, true);
        coversOf = registry;
        // Cameras that fill textures first, so the screen's cameras and canvases can show them.
        float now = registry.Engine.Time.UnscaledTime;
        foreach (var camera in cameras)
            if (camera.TargetTexture is not null && DueForRefresh(camera, now)) PaintWithEffects(registry, camera, screenWidth, screenHeight);
        foreach (var camera in cameras)
            if (camera.TargetTexture is null) PaintWithEffects(registry, camera, screenWidth, screenHeight);
        coversOf = null;
        PaintCanvases(registry, screenWidth, screenHeight);
        SetCulling(false);
        Rlgl.SetCullFace(1);
    }

    // What the canvases paint over outright this frame, and the parts of the view being drawn they leave.
    private readonly ScreenCovers screenCovers = new();
    private readonly List<PixelRect> viewParts = new();
    private PixelRect view;
    private bool viewOnScreen;
    // The frame's registry until its covers are found.
    private RenderRegistry? coversOf;

    // Found from this frame's panels before the canvases draw, when a view on the screen first asks.
    private ScreenCovers FindScreenCovers()
    {
        if (coversOf is not { } registry) return screenCovers;
        coversOf = null;
        screenCovers.Clear();
        registry.CanvasesInDrawOrder(canvases);
        foreach (var canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            FindCovers();
            foreach (var (_, r) in covers) screenCovers.Add(r);
        }
        return screenCovers;
    }

    private sealed class LastDrawn
    {
        public float At = float.NegativeInfinity;
        public Matrix4x4 ViewProjection;
        public Rect Rect;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, LastDrawn> lastDrawn = new();

    // A texture camera with a refresh interval keeps its last picture until its view changes or the interval is up.
    private bool DueForRefresh(Camera camera, float now)
    {
        if (camera.RefreshInterval <= 0f) return true;
        var last = lastDrawn.GetOrCreateValue(camera);
        var view = camera.ViewProjectionMatrix;
        var rect = camera.PixelRect;
        if (now - last.At < camera.RefreshInterval && view == last.ViewProjection && rect == last.Rect) return false;
        last.At = now;
        last.ViewProjection = view;
        last.Rect = rect;
        return true;
    }

    internal static unsafe void LoadMatrix(MatrixMode mode, Matrix4x4 m)
    {
        Rlgl.MatrixMode(mode);
        Rlgl.LoadIdentity();
        // Row-vector matrices laid out row by row are exactly GL's column-major array of the transpose.
        Rlgl.MultMatrixf(&m.M11);
    }

    // Where the camera being drawn may write: its view, or the part of it that changed.
    private PixelRect scissor;

    /// <summary>
    /// Draws the camera's view into its texture, the screen, or <paramref name="into"/> when given; with
    /// <paramref name="damage"/>, its draw list is in hand and only the pixels inside that are drawn again.
    /// </summary>
    private void PaintCamera(RenderRegistry registry, Camera camera, int screenWidth, int screenHeight, RenderTexture2D? into = null, PixelRect? damage = null)
    {
        var target = into ?? (camera.TargetTexture?.NativeHandle is RenderTexture2D rt ? rt : (RenderTexture2D?)null);
        if (target is { } t) Rl.BeginTextureMode(t);
        int fullW = target?.Texture.Width ?? screenWidth, fullH = target?.Texture.Height ?? screenHeight;
        var r = camera.PixelRect;
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);

        Rlgl.DrawRenderBatchActive();
        // GL viewports and scissors count from the bottom-left, as the platform's screen points do.
        Rlgl.Viewport(x, y, w, h);
        view = new PixelRect(x, y, x + w, y + h);
        // Clearing and drawing alike go no further than the scissor.
        scissor = damage ?? view;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(scissor.X0, scissor.Y0, scissor.X1 - scissor.X0, scissor.Y1 - scissor.Y0);
        viewOnScreen = target is null;
        if (damage is null) registry.CollectDrawList(camera, drawList);
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && MapOverView(camera, w, h)) clear.ClearDepth();
        else if (camera.ClearFlags == CameraClearFlags.SolidColor) ClearColour(TextPainter.ToRl(camera.BackgroundColor), target is null);
        else if (camera.ClearFlags == CameraClearFlags.Skybox)
            ClearColour(TextPainter.ToRl(registry.Skybox is { } sky ? Skybox.ColorOf(sky) : camera.BackgroundColor), target is null);
        bool over = camera.ClearFlags == CameraClearFlags.Depth;
        if (over) clear.DrawOver(true);

        // The logic space is left-handed (y up, +z forward) and its projection yields depth 0..1 with w = view depth.
        // GL clip space has the same x, y and w, so no axis flips; only depth is remapped to GL's -1..1 (z' = 2z - w).
        // This is the one place where logic space meets GL.
        var depthToGl = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
        var projection = camera.ProjectionMatrix * depthToGl;
        LoadMatrix(MatrixMode.Projection, projection);
        LoadMatrix(MatrixMode.ModelView, camera.ViewMatrix);
        // Pixels one unit spans at unit depth (orthographic: at any depth), for fitting detail to size on screen.
        float pixelsPerUnit = h * camera.ProjectionMatrix.M22 / 2f;
        meshes.BeginCamera(camera.ViewMatrix * projection, camera.Transform.Position, camera.Transform.Forward, pixelsPerUnit, camera.Orthographic);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        bool transparentPhase = false;
        int queue = int.MinValue;
        foreach (var renderer in drawList)
        {
            // Labels one after another share the quads' draw; anything else draws after them.
            if (renderer is not TextMesh) quads.Draw();
            if (renderer.IsTransparent && !transparentPhase)
            {
                FlushMeshes(registry);
                Rlgl.DrawRenderBatchActive();
                // The opaque scene rasterizes while the transparent one is sent.
                if (target is null) flush.Flush();
                Rlgl.DisableDepthMask();
                transparentPhase = true;
            }
            // Opaque meshes of one queue are gathered across the whole queue; the next queue draws after them.
            if (renderer.RenderQueue != queue)
            {
                FlushMeshes(registry);
                queue = renderer.RenderQueue;
            }
            try
            {
                if (renderer is MeshRenderer { Mesh: { } heatMesh, Material: { Shader: HeatMapPainter.ShaderName } heatMap } hr)
                {
                    FlushMeshes(registry);
                    SetCulling(false);
                    if (heat.Prepare(heatMesh, heatMap, hr.Transform.LocalToWorldMatrix, new HeatView(target?.Id ?? 0, fullW, fullH, x, y, w, h, projection, camera.ViewMatrix))) Resume(target, x, y, w, h, scissor, projection, camera.ViewMatrix);
                    heat.Paint();
                }
                else if (renderer is MeshRenderer { Mesh: { } glowMesh, Material: { Shader: HeatGlowPainter.ShaderName } glowMaterial } gr)
                {
                    FlushMeshes(registry);
                    SetCulling(false);
                    glow.Paint(glowMesh, glowMaterial, gr.Transform.LocalToWorldMatrix);
                }
                else if (renderer is MeshRenderer { Mesh: { } gridMesh, Material: { Shader: GridPainter.ShaderName } gridMaterial } gm)
                {
                    FlushMeshes(registry);
                    SetCulling(false);
                    grid.Paint(gridMesh, gridMaterial, gm.Transform.LocalToWorldMatrix, camera.Transform.Position);
                }
                else if (renderer is MeshRenderer mr) QueueMesh(mr, gather: !transparentPhase);
                else
                {
                    FlushMeshes(registry);
                    PaintRenderer(renderer, camera);
                }
            }
            catch (Exception e) { registry.Engine.Log.Error($"Drawing {renderer.Name} : {e.Message}"); }
        }
        quads.Draw();
        FlushMeshes(registry);
        SetCulling(false);
        try { PaintImmediate(camera.PostRender, camera.Frustum); }
        catch (Exception e) { registry.Engine.Log.Error($"Drawing over {camera.Name} : {e.Message}"); }

        SetCulling(false);
        Rlgl.DrawRenderBatchActive();
        if (over) clear.DrawOver(false);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fullW, fullH);
        if (target is null) return;
        Rl.EndTextureMode();
        // Its picture is wanted only when a later pass samples it; until then the rasterizer works on it alone.
        flush.Flush();
    }

    // Back to the camera's pass after a painter drew into a target of its own.
    private static void Resume(RenderTexture2D? target, int x, int y, int w, int h, PixelRect scissor, Matrix4x4 projection, Matrix4x4 view)
    {
        if (target is { } t) Rlgl.EnableFramebuffer(t.Id);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(scissor.X0, scissor.Y0, scissor.X1 - scissor.X0, scissor.Y1 - scissor.Y0);
        LoadMatrix(MatrixMode.Projection, projection);
        LoadMatrix(MatrixMode.ModelView, view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The camera's recorded lines and strips, flat colour of each batch's material, over its view; the strips'
    /// triangles go out gathered, one upload for all of them between lines and changes of blend. Lines and strips
    /// wholly outside the view would be clipped away whole, so they are not sent.
    /// </summary>
    private void PaintImmediate(ImmediateGeometry geometry, in Frustum view)
    {
        var batches = geometry.Batches;
        if (batches.Count == 0) return;
        var vertices = geometry.Vertices;
        uint white = Rlgl.GetTextureIdDefault();
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Mode == ImmediateMode.TriangleStrip && !view.Intersects(BoundsOf(vertices, batch.First, batch.Count))) continue;
            var c = TextPainter.ToRl(batch.Material?.Color ?? Color.white);
            var blend = batch.Material?.Blend ?? BlendMode.Alpha;
            if (blend == BlendMode.Additive) quads.Draw();
            bool adds = BeginBlend(blend);
            int end = batch.First + batch.Count;
            if (batch.Mode == ImmediateMode.Lines)
            {
                quads.Draw();
                Rlgl.SetTexture(white);
                Rlgl.Begin(DrawMode.Lines);
                for (int i = batch.First; i + 1 < end; i += 2)
                {
                    if (!view.Intersects(BoundsOf(vertices, i, 2))) continue;
                    RecordedPrimitivesSent++;
                    Rlgl.CheckRenderBatchLimit(2);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Point(vertices[i]);
                    Point(vertices[i + 1]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            else
            {
                quads.Use(white);
                // Each triangle as a quad with its last corner twice: the second half has no area.
                RecordedPrimitivesSent += Math.Max(0, batch.Count - 2);
                for (int i = batch.First; i + 2 < end; i++)
                    quads.Add(vertices[i], vertices[i + 1], vertices[i + 2], vertices[i + 2], Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, c);
            }
            if (adds) quads.Draw();
            EndBlend(adds);
        }
        quads.Draw();

        static void Point(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Bounds BoundsOf(IReadOnlyList<Vector3> vertices, int first, int count)
    {
        Vector3 min = vertices[first], max = min;
        for (int i = first + 1; i < first + count; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    private void QueueMesh(MeshRenderer mr, bool gather)
    {
        if (mr.Mesh is not { } mesh || mr.Material is not { } material) return;
        var world = mr.Transform.LocalToWorldMatrix;
        SetCulling(true);
        meshes.Add(mesh, material, world, gather);
    }

    private void FlushMeshes(RenderRegistry registry)
    {
        if (!meshes.HasPending) return;
        SetCulling(true);
        try { meshes.Flush(); }
        catch (Exception e) { registry.Engine.Log.Error($"Drawing meshes : {e.Message}"); }
    }

    private void PaintRenderer(Renderer renderer, Camera camera)
    {
        switch (renderer)
        {
            case SpriteRenderer sr when sr.Sprite is { } sprite:
                SetCulling(false);
                PaintSprite(sr, sprite);
                break;
            case LineRenderer lr:
                SetCulling(false);
                bool lineAdds = BeginBlend(lr.Material?.Blend ?? BlendMode.Alpha);
                PaintLine(lr, camera);
                EndBlend(lineAdds);
                break;
            case TextMesh tm:
                SetCulling(false);
                PaintTextMesh(tm);
                break;
            case Tilemap map:
                SetCulling(false);
                PaintTilemap(map, camera);
                break;
            // A system under a canvas draws with its canvas, over the world.
            case ParticleSystem ps when ps.ParticleCount > 0 && ps.SceneObject.GetComponentInParent<Canvas>() is null:
                SetCulling(false);
                bool particlesAdd = BeginBlend(ps.Material?.Blend ?? BlendMode.Alpha);
                PaintParticles(ps, camera);
                EndBlend(particlesAdd);
                break;
        }
    }

    private static bool BeginBlend(BlendMode blend)
    {
        if (blend != BlendMode.Additive) return false;
        Rl.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        return true;
    }

    private static void EndBlend(bool additive)
    {
        if (additive) Rl.EndBlendMode();
    }

    private static void PaintSprite(SpriteRenderer sr, Sprite sprite)
    {
        var (id, bottomUp) = RaylibGraphics.Sampled(sprite.Texture);
        if (id == 0) return;
        var local = sprite.LocalRect;
        var uv = TexRect(sprite.Texture, sprite.Rect);
        float u0 = uv.xMin, u1 = uv.xMax, v0 = uv.yMin, v1 = uv.yMax;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var m = sr.Transform.LocalToWorldMatrix;
        var rc = TextPainter.ToRl(sr.Color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Corner(new(local.xMin, local.yMin), u0, v0);
        Corner(new(local.xMin, local.yMax), u0, v1);
        Corner(new(local.xMax, local.yMax), u1, v1);
        Corner(new(local.xMax, local.yMin), u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 p, float u, float v)
        {
            var w = Vector3.Transform(new Vector3(p, 0), m);
            Rlgl.TexCoord2f(u, bottomUp ? v : 1f - v);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
    }

    private readonly List<Vector3Int> usedCells = new();

    // The map's cells go out gathered: one upload and one draw per run of cells with one picture; a whole block of
    // plain cells is one quad. Plain cells of solid colours (the heat map's) cover what is behind them outright, so
    // they are written without blending.
    private void PaintTilemap(Tilemap map, Camera camera)
    {
        quads.Draw();
        if (tilemaps.TryPaintWhole(map, out var whole, out var plane))
        {
            PaintSolid(camera, map, plane, whole);
            return;
        }
        map.GetUsedCells(usedCells);
        uint white = Rlgl.GetTextureIdDefault();
        bool solid = true;
        foreach (var cell in usedCells)
        {
            var sprite = map.GetTile(cell)?.Sprite;
            var shown = map.ShownColor(cell);
            solid &= sprite is null && shown.a >= 1f;
            var (id, bottomUp) = RaylibGraphics.Sampled(sprite?.Texture);
            var uv = sprite is null ? new Rect(0, 0, 1, 1) : TexRect(sprite.Texture, sprite.Rect);
            var (a, b, c, d) = map.CellQuad(cell);
            float v0 = bottomUp ? uv.yMin : 1f - uv.yMin, v1 = bottomUp ? uv.yMax : 1f - uv.yMax;
            quads.Use(id != 0 ? id : white);
            quads.Add(a, b, c, d, new Vector2(uv.xMin, v0), new Vector2(uv.xMin, v1), new Vector2(uv.xMax, v1), new Vector2(uv.xMax, v0),
                TextPainter.ToRl(shown));
        }
        tilemaps.Counted(usedCells.Count);
        // A map with no cells asks nothing of the canvases' covers (a walk of every panel) and draws nothing.
        if (usedCells.Count == 0) return;
        if (!solid)
        {
            quads.Draw();
            return;
        }
        PaintSolid(camera, map, null, quads);
    }

    // Cells of one plane may go without the depth test, as far as what is drawn before them allows.
    private void PaintSolid(Camera camera, Tilemap map, MapPlane? plane, QuadBatch batch)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool test = plane is not { } p || !OnlyBeyond(map, camera, p);
        if (!test) Rlgl.DisableDepthTest();
        DrawAroundCovers(batch);
        if (!test) Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
    }

    // Opaque quads of a view on the screen go out only where no interface panel will paint over them: the same
    // quads once per uncovered part, each cut to it by the scissor, so every pixel they do fill is as before.
    private void DrawAroundCovers(QuadBatch batch)
    {
        if (viewOnScreen) FindScreenCovers().Uncovered(view, viewParts);
        if (!viewOnScreen || viewParts is [var whole] && whole == view)
        {
            batch.Draw();
            return;
        }
        if (viewParts.Count == 0) batch.Discard();
        for (int i = 0; i < viewParts.Count; i++)
        {
            var p = viewParts[i];
            Rlgl.Scissor(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0);
            if (i == 0) batch.Draw(keep: true);
            else batch.DrawKept();
        }
        Rlgl.Scissor(scissor.X0, scissor.Y0, scissor.X1 - scissor.X0, scissor.Y1 - scissor.Y0);
    }

    /// <summary>
    /// Whether the draw list's first tile map paints the camera's whole view over: one quad of solid cells, unblended
    /// and untested, wider than the view on every side. The clear's colour cannot show then.
    /// </summary>
    private bool MapOverView(Camera camera, int width, int height)
    {
        foreach (var renderer in drawList)
        {
            if (renderer is not Tilemap map) continue;
            return tilemaps.IsWhole(map, out var q) && OnlyBeyond(map, camera, MapPlane.Through(q.A, q.B, q.D))
                && Spans(camera.ViewProjectionMatrix, q, width, height);
        }
        return false;
    }

    // Whether the quad, wholly inside the view's depth range, holds each corner of a view this size a pixel in.
    private static bool Spans(Matrix4x4 viewProjection, MapQuad q, int width, int height)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            var c = Vector4.Transform(new Vector4(k switch { 0 => q.A, 1 => q.B, 2 => q.C, _ => q.D }, 1), viewProjection);
            if (!(c.W > 0f) || c.Z < 0f || c.Z > c.W) return false;
            p[k] = new Vector2((c.X / c.W + 1f) * width / 2f, (c.Y / c.W + 1f) * height / 2f);
        }
        // Seen from the camera the quad may turn either way round.
        float turn = MathF.Sign(Cross(p[1] - p[0], p[2] - p[1]));
        if (turn == 0f) return false;
        for (int k = 0; k < 4; k++)
        {
            var from = p[k];
            var edge = p[(k + 1) % 4] - from;
            float length = edge.Length();
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(width, 0), new(width, height), new(0, height)])
                if (!(turn * Cross(edge, corner - from) / length >= 1f)) return false;
        }
        return true;

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    }

    // Depth is written by opaque things alone. Where all of them drawn before the map lie beyond its plane, seen from
    // the camera, the map is nearer wherever it meets them: its depth test cannot fail and is not made.
    private bool OnlyBeyond(Tilemap map, Camera camera, MapPlane plane)
    {
        float eye = Vector3.Dot(plane.Normal, camera.Transform.Position - plane.Origin);
        // Also false for a plane without a normal (cells of no size).
        if (!(MathF.Abs(eye) > 1e-4f)) return false;
        foreach (var renderer in drawList)
        {
            if (renderer == map) return true;
            if (renderer.IsTransparent) continue;
            var b = renderer.WorldBounds;
            float at = Vector3.Dot(plane.Normal, b.Center - plane.Origin);
            float reach = Vector3.Dot(Vector3.Abs(plane.Normal), Vector3.Abs(b.Extents));
            if (eye > 0 ? at + reach >= 0 : at - reach <= 0) return false;
        }
        return false;
    }

    /// <summary>A pixel rect of a texture (bottom-left origin) as 0..1 coordinates.</summary>
    private static Rect TexRect(Texture t, Rect pixels) =>
        t.Width <= 0 || t.Height <= 0 ? new Rect(0, 0, 1, 1)
        : new Rect(pixels.x / t.Width, pixels.y / t.Height, pixels.width / t.Width, pixels.height / t.Height);

    private Raylib_cs.Texture2D? dot;

    /// <summary>
    /// Particle systems under the canvas, over its graphics: their particles, simulated in the system's own space,
    /// stand around the middle of the nearest rectangle above them, a canvas unit to a unit.
    /// </summary>
    private void PaintCanvasParticles(Canvas canvas)
    {
        foreach (var (ps, under) in canvasParticles)
        {
            if (under != canvas || ps.SceneObject.GetComponentInParent<RectTransform>() is not { } anchor) continue;
            // The groups over it fade it as they fade the graphics beside it.
            var tint = ps.Material?.Color ?? Color.white;
            tint = tint.WithAlpha(tint.a * CanvasGroup.AlphaAt(ps.SceneObject));
            if (Invisible(tint)) continue;
            Clip(RectMask2D.Of(ps.SceneObject));
            quads.Draw();
            Rlgl.DrawRenderBatchActive();
            bool adds = BeginBlend(ps.Material?.Blend ?? BlendMode.Alpha);
            dot ??= MakeDot();
            var (id, _) = RaylibGraphics.Sampled(ps.Material?.MainTexture);
            quads.Use(id != 0 ? id : dot.Value.Id);
            var centre = anchor.ScreenRect.center;
            float k = anchor.PixelsPerUnit;
            var particles = ps.Particles;
            for (int p = 0; p < particles.Count; p++)
            {
                var particle = particles[p];
                var (size, color) = ps.Appearance(particle);
                if (size <= 0) continue;
                var at = centre + new Vector2(particle.Position.X, particle.Position.Y) * k;
                float h = size * k / 2;
                quads.Add(new Vector3(at.X - h, at.Y - h, 0), new Vector3(at.X - h, at.Y + h, 0), new Vector3(at.X + h, at.Y + h, 0), new Vector3(at.X + h, at.Y - h, 0),
                    new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, TextPainter.ToRl(color * tint));
            }
            quads.Draw();
            EndBlend(adds);
        }
    }

    // A system's dots as last sent for one camera, kept on the GPU and drawn again while nothing they show changes.
    private sealed class KeptDots(int capacity)
    {
        public readonly QuadBatch Quads = new(capacity);
        public int Version;
        public Vector3 Right, Up;
        public Color Tint;
        public uint Texture;
        public int Placement;
        public bool Sent;
        public int LastUsed;

        // Facing the same way, a moved camera sees the same quads: only its clipping differs.
        public bool Holds(ParticleSystem ps, Vector3 right, Vector3 up, Color tint, uint texture, int placement) =>
            Version == ps.Version && Right == right && Up == up && Tint == tint && Texture == texture && Placement == placement;
    }

    // Fewer dots than this are cheaper sent again than kept.
    private const int KeptDotsFrom = 256;
    private readonly Dictionary<(ParticleSystem, Camera), KeptDots> keptDots = new();
    private int frame;

    /// <summary>
    /// Each particle is a round soft dot of its size that faces the camera; a system is one draw. A system whose dots
    /// stood still since the last frame is sent whole once and then drawn again from the GPU's copy, untested.
    /// </summary>
    private void PaintParticles(ParticleSystem ps, Camera camera)
    {
        dot ??= MakeDot();
        var (id, _) = RaylibGraphics.Sampled(ps.Material?.MainTexture);
        uint texture = id != 0 ? id : dot.Value.Id;
        var tint = ps.Material?.Color ?? Color.white;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        int placement = ps.WorldSpace ? 0 : ps.Transform.Version;
        KeptDots? kept = null;
        if (ps.ParticleCount >= KeptDotsFrom && ps.ParticleCount <= QuadBatch.MaxQuads)
        {
            if (!keptDots.TryGetValue((ps, camera), out kept) || kept.Quads.Capacity < ps.ParticleCount)
            {
                kept?.Quads.Dispose();
                keptDots[(ps, camera)] = kept = new KeptDots(Math.Max(ps.ParticleCount, ps.MaxParticles));
                kept.Version = ps.Version - 1;
            }
            kept.LastUsed = frame;
            if (kept.Holds(ps, right, up, tint, texture, placement))
            {
                quads.Draw();
                if (kept.Sent && kept.Quads.DrawKept()) return;
            }
            else
            {
                (kept.Version, kept.Right, kept.Up, kept.Tint, kept.Texture, kept.Placement, kept.Sent) = (ps.Version, right, up, tint, texture, placement, false);
                kept = null;
            }
        }
        // Dots kept are all of them, so that the copy holds wherever the camera moves.
        var batch = kept?.Quads ?? quads;
        batch.Use(texture);
        var view = new ClipTest(camera.ViewProjectionMatrix, right, up);
        var particles = ps.Particles;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var (size, color) = ps.Appearance(p);
            if (size <= 0) continue;
            var center = ps.WorldPosition(p);
            if (kept is null && view.Outside(center, size / 2)) continue;
            var r = right * (size / 2);
            var u = up * (size / 2);
            batch.Add(center - r - u, center - r + u, center + r + u, center + r - u,
                new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, TextPainter.ToRl(color * tint));
            DotsSent++;
        }
        if (kept is null)
        {
            quads.Draw();
            return;
        }
        quads.Draw();
        batch.Draw(keep: true);
        kept.Sent = true;
    }

    // Kept dots of systems or cameras no longer drawn are let go.
    private void SweepKeptDots()
    {
        // Removing while enumerating is allowed and, unlike a list of what to remove, makes no garbage.
        foreach (var (key, kept) in keptDots)
            if (frame - kept.LastUsed > 120)
            {
                kept.Quads.Dispose();
                keptDots.Remove(key);
            }
    }

    /// <summary>
    /// Whether a camera-facing square lies wholly beyond one side of the view, worked out in clip space from its centre
    /// and half-size; such a square would only be clipped away after its corners were sent.
    /// </summary>
    private readonly struct ClipTest(Matrix4x4 viewProjection, Vector3 right, Vector3 up)
    {
        private readonly Matrix4x4 m = viewProjection;
        private readonly Vector4 across = Vector4.Transform(new Vector4(right, 0), viewProjection);
        private readonly Vector4 upward = Vector4.Transform(new Vector4(up, 0), viewProjection);

        public bool Outside(Vector3 center, float half)
        {
            var c = Vector4.Transform(new Vector4(center, 1), m);
            // For each side, the corner nearest inside: if even it is out (with a hair of margin), all four are.
            float margin = 1e-4f * MathF.Abs(c.W) + 1e-6f;
            return Beyond(c.X - c.W, across.X - across.W, upward.X - upward.W)
                || Beyond(-c.X - c.W, -across.X - across.W, -upward.X - upward.W)
                || Beyond(c.Y - c.W, across.Y - across.W, upward.Y - upward.W)
                || Beyond(-c.Y - c.W, -across.Y - across.W, -upward.Y - upward.W)
                || Beyond(-c.Z, -across.Z, -upward.Z)
                || Beyond(c.Z - c.W, across.Z - across.W, upward.Z - upward.W);

            bool Beyond(float at, float alongRight, float alongUp) => at - half * (MathF.Abs(alongRight) + MathF.Abs(alongUp)) > margin;
        }
    }

    private static Raylib_cs.Texture2D MakeDot()
    {
        var image = Rl.GenImageGradientRadial(32, 32, 0.25f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Frees what the painter made for itself.</summary>
    public void Unload()
    {
        meshes.Dispose();
        quads.Dispose();
        foreach (var kept in keptDots.Values) kept.Quads.Dispose();
        keptDots.Clear();
        texts.Clear();
        if (dot is { } d) Rl.UnloadTexture(d);
        dot = null;
        UnloadBloomed();
        post.Unload();
        heat.Unload();
        tilemaps.Unload();
        glow.Unload();
        grid.Unload();
    }

    private readonly List<Vector3> linePoints = new();

    private void PaintLine(LineRenderer lr, Camera camera)
    {
        var points = linePoints;
        points.Clear();
        for (int i = 0; i < lr.PositionCount; i++) points.Add(lr.WorldPosition(i));
        if (lr.Loop && points.Count > 2) points.Add(points[0]);
        if (points.Count < 2) return;
        var eye = camera.Transform.Position;
        var (id, _) = RaylibGraphics.Sampled(lr.Material?.MainTexture);
        var tint = lr.Material?.Color ?? Color.white;
        Rlgl.SetTexture(id != 0 ? id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float t0 = (float)i / (points.Count - 1), t1 = (float)(i + 1) / (points.Count - 1);
            var a = points[i];
            var b = points[i + 1];
            var along = b - a;
            if (along.LengthSquared() < 1e-12f) continue;
            // The ribbon faces the eye: its side is across the segment and the view ray.
            var side = Vector3.Cross(along, (a + b) / 2 - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            var wa = side * Mathf.LerpUnclamped(lr.StartWidth, lr.EndWidth, t0) / 2;
            var wb = side * Mathf.LerpUnclamped(lr.StartWidth, lr.EndWidth, t1) / 2;
            var ca = TextPainter.ToRl(Color.LerpUnclamped(lr.StartColor, lr.EndColor, t0) * tint);
            var cb = TextPainter.ToRl(Color.LerpUnclamped(lr.StartColor, lr.EndColor, t1) * tint);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(a - wa, ca, t0, 0); Vertex(a + wa, ca, t0, 1); Vertex(b + wb, cb, t1, 1); Vertex(b - wb, cb, t1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector3 p, Raylib_cs.Color c, float u, float v)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private void PaintTextMesh(TextMesh tm)
    {
        if (string.IsNullOrEmpty(tm.text)) return;
        bool bold = tm.FontStyle == FontStyle.Bold;
        int column = (int)tm.Anchor % 3;
        var key = new TextCache.Key(tm.text, tm.RichText, tm.RichText ? tm.Color : Color.white, tm.FontSize, bold, 1f, 0, 0,
            TextAnchor.UpperLeft + column, false, tm.LineSpacing, true);
        var block = texts.Get(key, (Painter: text, Key: key), static (s, into) => BuildWorldText(s.Painter, s.Key, into));
        int row = (int)tm.Anchor / 3;
        // Text boxes are y-down from their top-left; place that corner so the anchor sits on the object's origin.
        float left = column switch { 0 => 0, 1 => -block.Width / 2, _ => -block.Width };
        float top = row switch { 0 => 0, 1 => block.Height / 2, _ => block.Height };
        float k = tm.UnitsPerPixel;
        var m = Matrix4x4.CreateScale(k, -k, k) * Matrix4x4.CreateTranslation(left * k, top * k, 0) * tm.Transform.LocalToWorldMatrix;
        text.Draw(block, tm.RichText ? Color.white : tm.Color, m, quads);
    }

    private static TextPainter.TextBlock BuildWorldText(TextPainter painter, TextCache.Key key, TextPainter.TextBlock? into)
    {
        var runs = RunsOf(painter, key);
        // The widest line and the number of lines, without splitting the text.
        float width = 0;
        int lines = 1;
        for (int start = 0; ; lines++)
        {
            int end = key.Text.IndexOf('\n', start);
            if (runs.Count > 0)
            {
                string line = end < 0 ? start == 0 ? key.Text : key.Text[start..] : key.Text[start..end];
                width = MathF.Max(width, painter.Measure(RichText.Strip(line), key.Size, key.Bold));
            }
            if (end < 0) break;
            start = end + 1;
        }
        float height = lines * key.Size * 1.15f * key.LineSpacing;
        var block = painter.Build(runs, width, height, key.Anchor, false, key.LineSpacing, key.Size, into);
        block.Width = width;
        block.Height = height;
        return block;
    }

    // ---------------------------------------------------------------- canvases

    private void PaintCanvases(RenderRegistry registry, int screenWidth, int screenHeight)
    {
        registry.CanvasesInDrawOrder(canvases);
        if (canvases.Count == 0) return;
        FindCanvasParticles(registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        // The canvas space has its origin at the bottom-left, in screen pixels.
        LoadMatrix(MatrixMode.Projection, Matrix4x4.CreateOrthographicOffCenter(0, screenWidth, 0, screenHeight, -1, 1));
        LoadMatrix(MatrixMode.ModelView, Matrix4x4.Identity);
        foreach (var canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            FindCovers();
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                Clip(RectMask2D.Of(g.SceneObject));
                try { PaintGraphic(g, i, canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f); }
                catch (Exception e) { registry.Engine.Log.Error($"Drawing {g.Name} : {e.Message}"); }
            }
            SetBlending(true);
            PaintCanvasParticles(canvas);
        }
        Clip(null);
        Rlgl.DrawRenderBatchActive();
    }

    private readonly List<(ParticleSystem System, Canvas Canvas)> canvasParticles = new();

    // The systems with dots to show under a canvas, found in one walk of the renderers for all the canvases.
    private void FindCanvasParticles(RenderRegistry registry)
    {
        canvasParticles.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is ParticleSystem { ParticleCount: > 0, Enabled: true } ps && ps.SceneObject.ActiveInHierarchy
                && ps.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
                canvasParticles.Add((ps, canvas));
    }

    private RectMask2D? clipping;

    // Graphics under a mask draw inside its rectangle only; the batch drawn so far keeps the clip it was made with.
    private void Clip(RectMask2D? mask)
    {
        if (mask == clipping) return;
        Rlgl.DrawRenderBatchActive();
        clipping = mask;
        if (mask is null)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var r = mask.ScreenRect;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Floor(r.xMin), (int)MathF.Floor(r.yMin), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    private readonly Vector2[] corners = new Vector2[4];
    private readonly List<Vector2> rim = new();

    // Opaque panels and pictures of the canvas being drawn (graphic index, screen rect inside its clip), in draw order.
    private readonly List<(int Index, Rect Rect)> covers = new();

    private void FindCovers()
    {
        covers.Clear();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g is Image { Type: not ImageType.Simple } || !Solid(g)) continue;
            var rect = g.RectTransform;
            if (rect.HorizontalScale() <= 0f) continue;
            rect.GetWorldCorners(corners);
            if (!AxisAligned(out var r)) continue;
            // A picture kept to its shape covers the part of its rect it fills.
            if (g is Image { Sprite: { } sprite, PreserveAspect: true })
            {
                var fit = Fit(rect.ScreenRect, sprite.Rect.width / MathF.Max(1, sprite.Rect.height));
                r = new Rect(r.xMin + fit.x * r.width, r.yMin + fit.y * r.height, fit.width * r.width, fit.height * r.height);
            }
            if (RectMask2D.Of(g.SceneObject) is { } mask)
            {
                var m = mask.ScreenRect;
                r = Rect.MinMaxRect(MathF.Max(r.xMin, m.xMin), MathF.Max(r.yMin, m.yMin), MathF.Min(r.xMax, m.xMax), MathF.Min(r.yMax, m.yMax));
            }
            if (r.width > 0f && r.height > 0f) covers.Add((i, r));
        }
    }

    // The graphics device of the frame being drawn: it knows which textures are wholly opaque, for the covers the
    // world asks for before the canvases draw too.
    private RaylibGraphics? device;

    /// <summary>
    /// Whether every pixel the graphic draws is written at full alpha: a plain panel, or a picture of a wholly opaque
    /// texture, not faded by its colour or groups.
    /// </summary>
    private bool Solid(Graphic g) => g.DrawColor.a >= 1f && g switch
    {
        Image { Sprite: null } => true,
        Image { Sprite: { } sprite } => device?.IsOpaque(sprite.Texture) == true,
        RawImage raw => device?.IsOpaque(raw.Texture) == true,
        _ => false,
    };

    private bool AxisAligned(out Rect r)
    {
        r = Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        return corners[1].X == corners[0].X && corners[3].X == corners[2].X && corners[3].Y == corners[0].Y && corners[1].Y == corners[2].Y
            && r.width > 0f && r.height > 0f;
    }

    // The parts of the graphic being drawn that show, as 0..1 of its rect.
    private readonly List<Rect> shownParts = new();
    // More pieces than this cost more draws than the pixels they save.
    private const int MaxShownParts = 8;

    /// <summary>
    /// The parts of the graphic at <paramref name="index"/> (with its corners in hand) that no opaque panel drawn after
    /// it paints over, as 0..1 of its rect, into <see cref="shownParts"/>: what the panels cover, together, is cut out
    /// of it, in at most a few rectangles. Its pixels there would only be overwritten.
    /// </summary>
    private void FindShownParts(int index)
    {
        shownParts.Clear();
        if (covers.Count == 0 || covers[^1].Index <= index || !AxisAligned(out var r))
        {
            shownParts.Add(new Rect(0, 0, 1, 1));
            return;
        }
        shownParts.Add(r);
        for (int k = 0; k < covers.Count && shownParts.Count > 0; k++)
        {
            var (at, c) = covers[k];
            if (at <= index) continue;
            for (int i = shownParts.Count - 1; i >= 0; i--)
            {
                var p = shownParts[i];
                if (c.xMin >= p.xMax || c.xMax <= p.xMin || c.yMin >= p.yMax || c.yMax <= p.yMin) continue;
                // The part less the panel: the bands below and above it, then what is left and right of it between them.
                float y0 = MathF.Max(p.yMin, c.yMin), y1 = MathF.Min(p.yMax, c.yMax);
                int pieces = (p.yMin < y0 ? 1 : 0) + (y1 < p.yMax ? 1 : 0) + (p.xMin < c.xMin ? 1 : 0) + (c.xMax < p.xMax ? 1 : 0);
                if (shownParts.Count - 1 + pieces > MaxShownParts) continue;
                shownParts.RemoveAt(i);
                if (p.yMin < y0) shownParts.Add(Rect.MinMaxRect(p.xMin, p.yMin, p.xMax, y0));
                if (y1 < p.yMax) shownParts.Add(Rect.MinMaxRect(p.xMin, y1, p.xMax, p.yMax));
                if (p.xMin < c.xMin) shownParts.Add(Rect.MinMaxRect(p.xMin, y0, c.xMin, y1));
                if (c.xMax < p.xMax) shownParts.Add(Rect.MinMaxRect(c.xMax, y0, p.xMax, y1));
            }
        }
        for (int i = 0; i < shownParts.Count; i++)
        {
            var p = shownParts[i];
            shownParts[i] = new Rect((p.xMin - r.xMin) / r.width, (p.yMin - r.yMin) / r.height, p.width / r.width, p.height / r.height);
        }
    }

    // The shown part of a quad's area (0..1 of its rect) and the matching part of its uv; false when none shows.
    private static bool Trim(ref Rect area, ref Rect uv, Rect shown)
    {
        if (shown == new Rect(0, 0, 1, 1)) return true;
        var part = Rect.MinMaxRect(MathF.Max(area.xMin, shown.xMin), MathF.Max(area.yMin, shown.yMin), MathF.Min(area.xMax, shown.xMax), MathF.Min(area.yMax, shown.yMax));
        if (part.width <= 0f || part.height <= 0f || area.width <= 0f || area.height <= 0f) return false;
        uv = Sub(uv, new Rect((part.x - area.x) / area.width, (part.y - area.y) / area.height, part.width / area.width, part.height / area.height));
        area = part;
        return true;
    }

    // Solid panels and pictures at least this large (in pixels) cover what is under them outright and are written
    // without blending; smaller ones stay in the draw of what is around them.
    private const float MinUnblendedArea = 64 * 64;
    private bool unblended;

    private void SetBlending(bool on)
    {
        if (on != unblended) return;
        Rlgl.DrawRenderBatchActive();
        unblended = !on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void PaintGraphic(Graphic g, int index, float scale)
    {
        var r = g.RectTransform.ScreenRect;
        var color = g.DrawColor;
        // Too faint to change a pixel, or turned away about the vertical axis (a flip card at rest): nothing of it shows.
        if (Invisible(color) || g.RectTransform.HorizontalScale() <= 0f) return;
        g.RectTransform.GetWorldCorners(corners);
        if (g is Image or RawImage)
        {
            FindShownParts(index);
            if (shownParts.Count == 0) return;
        }
        SetBlending(!(r.width * r.height >= MinUnblendedArea && Solid(g)));
        switch (g)
        {
            case Image image:
                uint id = 0;
                bool bottomUp = false;
                var uv = new Rect(0, 0, 1, 1);
                var area = new Rect(0, 0, 1, 1);
                if (image.Sprite is { } sprite)
                {
                    // Its picture was freed (a host image let go with its scene): nothing to show, not a blank box.
                    if (sprite.Texture.IsReleased) break;
                    (id, bottomUp) = RaylibGraphics.Sampled(sprite.Texture);
                    uv = TexRect(sprite.Texture, sprite.Rect);
                    if (image.PreserveAspect) area = Fit(r, sprite.Rect.width / MathF.Max(1, sprite.Rect.height));
                }
                if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
                {
                    ImageFill.Radial(image.FillOrigin, image.FillClockwise, image.FillAmount, rim);
                    Fan(id, area, uv, bottomUp, color);
                    break;
                }
                if (image.Type == ImageType.Filled) area = Sub(area, ImageFill.Linear(image.FillMethod, image.FillOrigin, image.FillAmount));
                QuadParts(id, area, Sub(uv, area), bottomUp, color);
                break;
            case RawImage raw:
                var (rawId, rawBottomUp) = RaylibGraphics.Sampled(raw.Texture);
                QuadParts(rawId, new Rect(0, 0, 1, 1), raw.UvRect, rawBottomUp, color);
                break;
            case Text label:
                // Letters grow and shrink with the rects they stand in.
                PaintLabel(label, r, scale * MathF.Abs(label.RectTransform.CanvasScale.Y), label.RichText ? label.Color * label.Tint : color,
                    label.RichText ? Color.white.WithAlpha(CanvasGroup.AlphaAt(label.SceneObject)) : Color.white);
                break;
            case RichTextMesh mesh:
                richText.Paint(mesh, color);
                canvasTexture = 0;
                break;
        }
    }

    // Drawn in this colour, a quad would leave every pixel as it was.
    private static bool Invisible(Color color) => TextPainter.ToRl(color).A == 0;

    // A part of a rect given in 0..1 of it, as 0..1 of its parent.
    private static Rect Sub(Rect outer, Rect inner) =>
        new(outer.x + inner.x * outer.width, outer.y + inner.y * outer.height, inner.width * outer.width, inner.height * outer.height);

    /// <summary>The point at 0..1 coordinates of the graphic's (possibly turned) corners.</summary>
    private Vector2 At(float u, float v)
    {
        var bottom = Vector2.Lerp(corners[0], corners[3], u);
        var top = Vector2.Lerp(corners[1], corners[2], u);
        return Vector2.Lerp(bottom, top, v);
    }

    // Preserve-aspect fit as 0..1 of the rect.
    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.width <= 0 || r.height <= 0) return new Rect(0, 0, 1, 1);
        float w = r.width, h = r.width / aspect;
        if (h > r.height) { h = r.height; w = h * aspect; }
        return new Rect((1 - w / r.width) / 2, (1 - h / r.height) / 2, w / r.width, h / r.height);
    }

    // The quad's parts that show, each with its share of the uv.
    private void QuadParts(uint textureId, Rect area, Rect uv, bool bottomUp, Color color)
    {
        for (int i = 0; i < shownParts.Count; i++)
        {
            var a = area;
            var part = uv;
            if (Trim(ref a, ref part, shownParts[i])) Quad(textureId, a, part, bottomUp, color);
        }
    }

    // The texture the canvas drew with last: a plain quad after letters takes their face's white, in their draw.
    private uint canvasTexture;

    /// <summary>
    /// Sets the texture for a quad of <paramref name="textureId"/>, 0 for plain colour: then a face's white texel
    /// (<paramref name="white"/> the point to sample), else the default white texture.
    /// </summary>
    private bool UseTexture(uint textureId, out Vector2 white)
    {
        white = default;
        bool plain = textureId == 0;
        if (plain)
        {
            if (text.White(canvasTexture) is { } face) (textureId, white) = face;
            else textureId = Rlgl.GetTextureIdDefault();
        }
        Rlgl.SetTexture(textureId);
        canvasTexture = textureId;
        return plain;
    }

    private void Quad(uint textureId, Rect area, Rect uv, bool bottomUp, Color color)
    {
        var c = TextPainter.ToRl(color);
        bool plain = UseTexture(textureId, out var white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(area.xMin, area.yMin, uv.xMin, uv.yMin);
        Vertex(area.xMin, area.yMax, uv.xMin, uv.yMax);
        Vertex(area.xMax, area.yMax, uv.xMax, uv.yMax);
        Vertex(area.xMax, area.yMin, uv.xMax, uv.yMin);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(float x, float y, float u, float v)
        {
            var p = At(x, y);
            if (plain) Rlgl.TexCoord2f(white.X, white.Y);
            else Rlgl.TexCoord2f(u, bottomUp ? v : 1f - v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // The radial fill: triangles from the centre through the rim, each sent as a quad with a repeated corner.
    private void Fan(uint textureId, Rect area, Rect uv, bool bottomUp, Color color)
    {
        if (rim.Count < 2) return;
        var c = TextPainter.ToRl(color);
        bool plain = UseTexture(textureId, out var white);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var a = rim[i];
            var b = rim[i + 1];
            // Wound the same way whichever way the fill turns.
            if ((b.X - 0.5f) * (a.Y - 0.5f) - (b.Y - 0.5f) * (a.X - 0.5f) < 0) (a, b) = (b, a);
            Vertex(new Vector2(0.5f, 0.5f));
            Vertex(a);
            Vertex(b);
            Vertex(b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 q)
        {
            var p = At(area.x + q.X * area.width, area.y + q.Y * area.height);
            float v = uv.y + q.Y * uv.height;
            if (plain) Rlgl.TexCoord2f(white.X, white.Y);
            else Rlgl.TexCoord2f(uv.x + q.X * uv.width, bottomUp ? v : 1f - v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // Rich labels are laid out in their own colour, which their runs' colours replace; the groups' alpha over them
    // comes in as the tint, so every run fades with them and a fade does not lay the text out again each frame.
    private void PaintLabel(Text label, Rect r, float scale, Color color, Color tint)
    {
        if (string.IsNullOrEmpty(label.text) || scale <= 0f) return;
        int size = Math.Max(1, (int)MathF.Round(label.FontSize * scale));
        bool bold = label.FontStyle == FontStyle.Bold;
        var key = new TextCache.Key(label.text, label.RichText, label.RichText ? color : Color.white, size, bold, scale, r.width, r.height,
            label.Alignment, label.Wrap, label.LineSpacing, false);
        var block = texts.Get(key, (Painter: text, Key: key), static (s, into) => BuildLabel(s.Painter, s.Key, into));
        // Text lays out y-down from the box's top-left.
        var m = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(r.xMin, r.yMax, 0);
        if (text.DrawImmediate(block, label.RichText ? tint : color, m) is var face and not 0) canvasTexture = face;
    }

    private static TextPainter.TextBlock BuildLabel(TextPainter painter, TextCache.Key key, TextPainter.TextBlock? into)
    {
        var runs = RunsOf(painter, key);
        if (Tagged(key) && key.Scale != 1f)
            runs = runs.Select(run => run with { Size = Math.Max(1, (int)MathF.Round(run.Size * (run.Size == key.Size ? 1f : key.Scale))) }).ToList();
        return painter.Build(runs, key.Width, key.Height, key.Anchor, key.Wrap, key.LineSpacing, key.Size, into);
    }

    // Rich text without a tag is one run of its own size, as plain text is; only tags make runs of their own.
    private static bool Tagged(in TextCache.Key key) => key.Rich && key.Text.Contains('<');

    private static IReadOnlyList<TextRun> RunsOf(TextPainter painter, in TextCache.Key key) => Tagged(key)
        ? RichText.Parse(key.Text, key.Color, key.Size, key.Bold)
        : painter.Only(new TextRun(key.Text, key.Color, key.Size, key.Bold));
}
