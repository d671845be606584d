/*
 * Shows short messages by fading one CanvasGroup, with the text set on its child Text. ShowMessage
 * clears what is on screen, sets the text and fades in; that fade's completion starts the delayed
 * fade-out. The tween field holds the latest fade, which KillMessage stops.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A short text that fades in, stays a while and fades out; a new message cuts off the one on screen.</summary>
public sealed class ToastMessageController : Singleton<ToastMessageController>
{
    private const float FadeDuration = 0.5f;

    private Tween? tween;
    private Text? myText;
    private CanvasGroup? myCanvasGroup;

    protected override void OnAwake()
    {
        myText = GetComponentInChildren<Text>(includeInactive: true);
        myCanvasGroup = GetComponent<CanvasGroup>();
    }

    public void ShowMessage(string message) => ShowMessage(message, 2f);

    public void ShowMessage(string message, float time)
    {
        KillMessage();
        if (myText is not null && myText) myText.text = message;
        // The hold time becomes the fade-out's delay: with time 2, 0.5 s in, 2 s shown and 0.5 s
        // out.
        Fade(1f, 0f, () => Fade(0f, time, null));
    }

    public void KillMessage()
    {
        if (tween is { IsPlaying: true }) tween.Kill();
        if (myCanvasGroup is not null && myCanvasGroup) myCanvasGroup.Alpha = 0f;
    }

    public void CloseCurrentMessage(float time) => Fade(0f, time, null);

    private void Fade(float alpha, float delay, Action? onComplete)
    {
        if (myCanvasGroup is null || !myCanvasGroup) return;
        tween = myCanvasGroup.TweenAlpha(alpha, FadeDuration).SetEase(Ease.OutCubic).SetDelay(delay).OnComplete(onComplete);
    }
}
