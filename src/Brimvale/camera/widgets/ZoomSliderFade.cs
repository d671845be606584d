/*
 * Zoom events from MoveAndZoom drive the alpha of a set of images. The first zoom event of a run
 * starts a fade in, and the stop event starts a delayed fade out; each cancels the coroutine
 * before it, so one fade at a time writes the alpha. Enabling the component also starts a fade
 * out, which hides the images if nobody zooms.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Fades the slider's images in while the user zooms and out a second after the zoom stops.</summary>
public sealed class ZoomSliderFade : Component
{
    public float fadeDuration = 1f;
    public Image[] images = Array.Empty<Image>();
    private bool zooming;

    internal bool Zooming => zooming;

    protected override void OnEnable()
    {
        var rig = MoveAndZoom.Instance;
        rig.OnStopedZooming += OnStopedZooming;
        rig.OnZoomed += OnZoomed;
        StartCoroutine(FadeOut(fadeDuration));
    }

    protected override void OnDisable()
    {
        if (MoveAndZoom.IsInitialize)
        {
            MoveAndZoom.Instance.OnStopedZooming -= OnStopedZooming;
            MoveAndZoom.Instance.OnZoomed -= OnZoomed;
        }
        // A flag left set would make OnZoomed return early after the next enable, with no fade in.
        zooming = false;
    }

    public void OnZoomed(MoveAndZoom.ZoomType zoomType, float delta)
    {
        // Zoom events repeat during one zoom; restarting the fade on each would keep cancelling
        // it.
        if (zooming) return;
        StopAllCoroutines();
        zooming = true;
        if (SceneObject.ActiveInHierarchy) StartCoroutine(FadeIn(fadeDuration));
    }

    public void OnStopedZooming()
    {
        StopAllCoroutines();
        StartCoroutine(FadeOut(fadeDuration));
        zooming = false;
    }

    /// <summary>The part of the fade that the current alpha already covers, so an interrupted fade goes on from there.</summary>
    public float GetDeltaTime(float duration, bool fadeIn)
    {
        // The first image stands for the whole set. With duration 1 and alpha 0.25, a fade in
        // skips 0.25 s and a fade out skips 0.75 s.
        float a = images.Length > 0 && images[0] ? images[0].Color.a : 0f;
        return fadeIn ? a * duration : (1f - a) * duration;
    }

    private IEnumerator FadeIn(float duration)
    {
        float start = Time.TimeSinceStart;
        float d = GetDeltaTime(duration, true);
        // The test comes before the yield, so the last write falls on the first frame past the
        // end, with progress slightly above 1.
        while (Time.TimeSinceStart + d <= start + duration)
        {
            yield return null;
            UIUtil.SetAlpha(images, TweenUtil.QuadraticEasingOut((Time.TimeSinceStart + d - start) / duration));
        }
    }

    private IEnumerator FadeOut(float duration)
    {
        // The start time and alpha are read after this wait, so the pause does not count as
        // fading; a zoom during it cancels the fade out.
        yield return new WaitForSeconds(1f);
        float start = Time.TimeSinceStart;
        float d = GetDeltaTime(duration, false);
        while (Time.TimeSinceStart + d <= start + duration)
        {
            yield return null;
            UIUtil.SetAlpha(images, 1f - TweenUtil.QuadraticEasingOut((Time.TimeSinceStart + d - start) / duration));
        }
    }
}
