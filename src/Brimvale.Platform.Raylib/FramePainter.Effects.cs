using System.Numerics;
using Raylib_cs;
using Camera = Brimvale.Platform.Camera;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

internal sealed partial class FramePainter
{
    private readonly PostEffects post;
    private readonly HeatMapPainter heat = new();
    private readonly HeatGlowPainter glow = new();
    private readonly GridPainter grid = new();

    /// <summary>
    /// A camera with bloom draws into a scratch texture first and reaches its target through the bloom; a camera with
    /// a blur blurs its texture after drawing. Post-processed cameras fill their whole target.
    /// </summary>
    private void PaintWithEffects(RenderRegistry registry, Camera camera, int screenWidth, int screenHeight)
    {
        var target = camera.TargetTexture?.NativeHandle is RenderTexture2D rt ? rt : (RenderTexture2D?)null;
        int w = target?.Texture.Width ?? screenWidth, h = target?.Texture.Height ?? screenHeight;
        if (PostEffects.BloomOf(camera) is { } bloom && w > 1 && h > 1)
        {
            var scene = post.Scratch(w, h, 0);
            PaintCamera(registry, camera, screenWidth, screenHeight, scene);
            post.ApplyBloom(bloom, camera, scene, target, w, h);
        }
        else PaintCamera(registry, camera, screenWidth, screenHeight);
        if (target is { } texture && PostEffects.BlurOf(camera) is { } blur) post.ApplyBlur(blur, texture);
        PaintOverlay(camera, target, screenWidth, screenHeight);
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
