/*
 * Builds tweens that fade, recolour or fill an interface element, reading and writing the live
 * element through a pair of lambdas. SetTarget ties the tween to that element, which is what
 * Tween.TargetGone looks at before rendering.
 */
namespace Brimvale.Platform;

/// <summary>Tweens of interface elements; each takes its element as its target.</summary>
public static class InterfaceTweens
{
    public static ValueTween<float, FloatOps> TweenAlpha(this Graphic g, float end, float duration) =>
        g.Engine.Tweens.To(() => g.Color.a, a => g.SetAlpha(a), end, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole colour, alpha included, so beside a TweenAlpha on the same graphic both set
    /// the alpha.
    /// </summary>
    public static ValueTween<Color, ColorOps> TweenColor(this Graphic g, Color end, float duration) =>
        g.Engine.Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    public static ValueTween<float, FloatOps> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.Engine.Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration).SetTarget(group);

    public static ValueTween<float, FloatOps> TweenFillAmount(this Image image, float end, float duration) =>
        image.Engine.Tweens.To(() => image.FillAmount, f => image.FillAmount = f, end, duration).SetTarget(image);
}
