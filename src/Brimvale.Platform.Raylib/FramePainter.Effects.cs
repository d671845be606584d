using Raylib_cs;
using Camera = Brimvale.Platform.Camera;

namespace Brimvale.Platform.Raylib;

internal sealed partial class FramePainter
{
    private readonly PostEffects post = new();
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
            post.ApplyBloom(bloom, scene, target, w, h);
        }
        else PaintCamera(registry, camera, screenWidth, screenHeight);
        if (target is { } texture && PostEffects.BlurOf(camera) is { } blur) post.ApplyBlur(blur, texture);
    }
}
