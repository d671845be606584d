/*
 * Fits the ring to the visible part of parentSprite every frame. LateUpdate projects the sprite's
 * centre and edge to the screen, Fraction turns them into visible shares of width and height, and
 * those shares set the ring's offset and scale.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps a flat icon's ring on screen: it slides to the screen's side and shrinks as the icon leaves.</summary>
public sealed class InterestRingSizer : Component
{
    public SpriteRenderer? parentSprite;
    public float minSize = 0.1f;
    public float screenMargin = 10f;
    public float distanceFactorScaler = 0.1f;
    public float maxDistance = 10f;

    protected override void LateUpdate()
    {
        if (parentSprite is null || Camera.main is not { } camera) return;
        var b = parentSprite.WorldBounds;
        float d = Transform.Position.Z;
        var screen = Engine.Input.ScreenSize;
        float fw = Fraction(camera.WorldToScreenPoint(new Vector3(b.Center.X, 0, d)).X,
            camera.WorldToScreenPoint(new Vector3(b.Center.X + b.Size.X / 2, 0, d)).X, screen.X, screenMargin);
        float fh = Fraction(camera.WorldToScreenPoint(new Vector3(0, b.Center.Y, d)).Y,
            camera.WorldToScreenPoint(new Vector3(0, b.Center.Y + b.Size.Y / 2, d)).Y, screen.Y, screenMargin);
        var cam = camera.Transform.Position;
        float sx = cam.X > b.Center.X ? 1f : -1f, sy = cam.Y > b.Center.Y ? 1f : -1f;
        // Half the hidden share, towards the camera, is the middle of the visible part: a width of
        // 3 with two thirds visible shifts the ring by 0.5.
        Transform.LocalPosition = new Vector3((1 - fw) * b.Size.X / 2 * sx, (1 - fh) * b.Size.Y / 2 * sy, 0);
        float k = Math.Clamp(Vector2.Distance(new Vector2(cam.X, cam.Y), new Vector2(b.Center.X, b.Center.Y)) / maxDistance, 0f, 1f);
        // The bonus fades with distance: a fully visible icon at the camera's centre gets 1.1, a
        // hidden one at maxDistance or beyond gets minSize, 0.1.
        Transform.LocalScale = Vector3.One * ((1 - k) * distanceFactorScaler + Math.Clamp(MathF.Min(fw, fh), minSize, 1f));
    }

    /// <summary>The share of a span, centred at c and reaching r, that lies within the screen's margins.</summary>
    public static float Fraction(float c, float r, float screen, float margin)
    {
        float left = 2 * c - r, w = r - left;
        // An empty or reversed span counts as hidden, which also avoids dividing by zero.
        if (w <= 0) return 0f;
        // With c 20, r 50, screen 100 and margin 10, the span runs from -10 to 50: 20 is cut on
        // the left, none on the right, leaving 40/60.
        float cutL = Math.Clamp(margin - left, 0, w), cutR = Math.Clamp(r + margin - screen, 0, w);
        return (w - cutL - cutR) / w;
    }
}
