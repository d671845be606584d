namespace Brimvale;

/// <summary>Easing without clamping: past the duration the ease-out falls back below 1.</summary>
public static class TweenUtil
{
    public static float QuadraticEasingOut(float t) => t * (2f - t);

    public static float QuadraticEasingOut(float currentTime, float duration) => QuadraticEasingOut(currentTime / duration);

    public static float LinearTween(float currentTime, float duration) => currentTime / duration;
}
