using System.Numerics;
using Raylib_cs;
using Camera = Brimvale.Platform.Camera;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

internal sealed partial class FramePainter
{
    private readonly PostEffects post = new();
    private readonly Dictionary<Camera, KeptBloom> bloomed = new();
    private readonly HeatMapPainter heat = new();
    private readonly HeatGlowPainter glow = new();
    private readonly GridPainter grid = new();

    /// <summary>
    /// A camera with bloom draws into a texture of its own first and reaches its target through the bloom, keeping
    /// its pictures: a frame redraws only what changed since the one before. A camera with a blur blurs its texture
    /// after drawing. Post-processed cameras fill their whole target.
    /// </summary>
    private void PaintWithEffects(RenderRegistry registry, Camera camera, int screenWidth, int screenHeight)
    {
        var target = camera.TargetTexture?.NativeHandle is RenderTexture2D rt ? rt : (RenderTexture2D?)null;
        int w = target?.Texture.Width ?? screenWidth, h = target?.Texture.Height ?? screenHeight;
        if (PostEffects.BloomOf(camera) is { } bloom && w > 1 && h > 1)
        {
            if (!bloomed.TryGetValue(camera, out var kept)) bloomed[camera] = kept = new KeptBloom();
            kept.Fit(w, h);
            // A frame it was not drawn in may have changed anything.
            if (kept.Frame != frame - 1) kept.Damage.Forget();
            kept.Frame = frame;
            registry.CollectDrawList(camera, drawList);
            var sky = camera.ClearFlags == CameraClearFlags.Skybox && registry.Skybox is { } box ? Skybox.ColorOf(box) : camera.BackgroundColor;
            var setting = new ViewSetting(camera.ViewMatrix, camera.ProjectionMatrix, camera.PixelRect, w, h, camera.ClearFlags, camera.BackgroundColor, sky,
                new Vector4(bloom.threshold, bloom.softKnee, bloom.diffusion, bloom.intensity), bloom.color);
            var damage = kept.Damage.Find(camera, drawList, camera.PostRender.Batches.Count > 0, setting, meshes.AtlasVersion);
            bool whole = damage == kept.Damage.Whole;
            var parts = kept.Damage.Parts;
            // Redrawn in parts, a frame draws its parts, the glow over as far as their changes reach it and a copy of
            // the whole picture; drawn whole, the scene and the glow over all of it. The dearer way is left out.
            if (!whole && post.Spread(bloom, kept.Damage.Boxes, w, h) + Area(parts) > (long)w * h) whole = true;
            if (whole) PaintCamera(registry, camera, screenWidth, screenHeight, kept.Scene, kept.Damage.Whole);
            else
                for (int i = 0; i < parts.Count; i++) PaintCamera(registry, camera, screenWidth, screenHeight, kept.Scene, parts[i]);
            post.ApplyBloom(bloom, kept, target, w, h, whole);
        }
        else PaintCamera(registry, camera, screenWidth, screenHeight);
        if (target is { } texture && PostEffects.BlurOf(camera) is { } blur) post.ApplyBlur(blur, texture);
        PaintOverlay(camera, target, screenWidth, screenHeight);
    }

    private static long Area(IReadOnlyList<PixelRect> rects)
    {
        long area = 0;
        for (int i = 0; i < rects.Count; i++) area += rects[i].Area;
        return area;
    }

    // Kept pictures of cameras no longer drawn with a bloom are let go.
    private void SweepBloomed()
    {
        foreach (var (camera, kept) in bloomed)
            if (frame - kept.Frame > 120)
            {
                kept.Unload();
                bloomed.Remove(camera);
            }
    }

    /// <summary>The next frame draws every bloomed view whole.</summary>
    public void ForgetKeptPictures()
    {
        foreach (var kept in bloomed.Values) kept.Damage.Forget();
    }

    private void UnloadBloomed()
    {
        foreach (var kept in bloomed.Values) kept.Unload();
        bloomed.Clear();
    }

    // One quad over the whole view in the camera's overlay colour, blended over what it drew.
    private void PaintOverlay(Camera camera, RenderTexture2D? target, int screenWidth, int screenHeight)
    {
        var color = camera.OverlayColor;
        if (color.a <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        if (target is { } t) Rl.BeginTextureMode(t);
        int fullW = target?.Texture.Width ?? screenWidth, fullH = target?.Texture.Height ?? screenHeight;
        var r = camera.PixelRect;
        Rlgl.Viewport((int)r.x, (int)r.y, Math.Max(1, (int)r.width), Math.Max(1, (int)r.height));
        Rlgl.DisableDepthTest();
        SetCulling(false);
        LoadMatrix(MatrixMode.Projection, Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1));
        LoadMatrix(MatrixMode.ModelView, Matrix4x4.Identity);
        var c = TextPainter.ToRl(color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(0, 0);
        Rlgl.Vertex2f(0, 1);
        Rlgl.Vertex2f(1, 1);
        Rlgl.Vertex2f(1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, fullW, fullH);
        if (target is not null) Rl.EndTextureMode();
    }
}
