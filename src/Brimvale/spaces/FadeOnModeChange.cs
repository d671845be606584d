using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Fades a group of interface elements out when buy mode starts and in again for the normal mode.</summary>
public sealed class FadeOnModeChange : Component
{
    public float duration;
    public Button? button;
    public Image[] images = Array.Empty<Image>();
    public Text[] texts = Array.Empty<Text>();

    protected override void OnEnable() => SpacesTypeController.OnModeChangeStart += ModeChangeStart;

    protected override void OnDisable() => SpacesTypeController.OnModeChangeStart -= ModeChangeStart;

    private void ModeChangeStart(SpacesTypeController.SpcaesMode mode)
    {
        if (mode != SpacesTypeController.SpcaesMode.NormalMode)
        {
            StartCoroutine(Fade(e => 1f - e, () => { if (button is not null && button) button.Enabled = false; }));
            return;
        }
        if (button is not null && button) button.Enabled = true;
        StartCoroutine(Fade(e => e, null));
    }

    // Not cancelled: a toggled switch raises the start twice and runs two fades side by side.
    private IEnumerator Fade(Func<float, float> alpha, Action? done)
    {
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart <= start + duration)
        {
            yield return null;
            float a = alpha(TweenUtil.QuadraticEasingOut((Time.TimeSinceStart - start) / duration));
            UIUtil.SetAlpha(images, a);
            UIUtil.SetAlpha(texts, a);
        }
        done?.Invoke();
    }
}
