/*
 * Fades and spins the indicator with coroutines, where visiable records the last accepted request
 * rather than the end of a fade, and each accepted Show or Hide stops the coroutines of the one
 * before.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A spinning picture shown while data loads, faded in and out.</summary>
public sealed class LoadingIndicator : Singleton<LoadingIndicator>
{
    public Image? indicator;
    public float fadeDuration = 0.2f;
    public float rotationSpeed = 2f;
    private bool visiable;

    public bool IsVisible => visiable;

    protected override void OnEnable() => Hide();

    public void Show()
    {
        if (visiable || !SceneObject.ActiveSelf) return;
        StopAllCoroutines();
        StartCoroutine(Turn());
        StartCoroutine(Fade(fadeDuration, SetAlpha, null));
        visiable = true;
    }

    public void Hide()
    {
        // A Hide refused while the object is inactive leaves visiable set, so the call from
        // OnEnable can still carry it out later.
        if (!visiable || !SceneObject.ActiveInHierarchy) return;
        StopAllCoroutines();
        // The fade ends slightly past its top, where a quadratic ease has begun to fall (1.1 gives
        // 0.99), so the last callback clears the remaining alpha.
        StartCoroutine(Fade(fadeDuration, a => SetAlpha(1f - a), () => SetAlpha(0f)));
        visiable = false;
    }

    private void SetAlpha(float a)
    {
        if (indicator is not null && indicator) indicator.SetAlpha(a);
    }

    // The last step falls on the first frame past the end, with the ease a little past its top.
    private static IEnumerator Fade(float duration, Action<float> setter, Action? onComplete)
    {
        float start = Time.TimeSinceStart;
        yield return null;
        while (true)
        {
            float u = (Time.TimeSinceStart - start) / duration;
            setter(TweenUtil.QuadraticEasingOut(u));
            if (Time.TimeSinceStart > start + duration) break;
            yield return null;
        }
        onComplete?.Invoke();
    }

    private IEnumerator Turn()
    {
        while (true)
        {
            // Scaling by the frame time keeps the speed independent of frame rate; the loop runs
            // until StopAllCoroutines ends it.
            if (indicator is not null && indicator) indicator.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, Time.DeltaTime * rotationSpeed));
            yield return null;
        }
    }
}
