/*
 * Builds one alpha sequence in Start and replays it from the beginning on each FadeIn, which does
 * nothing in Gallery mode or while no sequence exists.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Flashes a panel in and out: in over 0.2 s, held 4 s, out over 2 s.</summary>
public sealed class GroupCanvasAlphaFade : Singleton<GroupCanvasAlphaFade>
{
    private CanvasGroup? canvasGroup;
    private Sequence? sequence;
    private Tween? fadeIn;
    private Tween? fadeOut;

    protected override void Awake()
    {
        base.Awake();
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (canvasGroup is null || !canvasGroup) return;
        fadeIn = canvasGroup.TweenAlpha(1f, 0.2f);
        fadeOut = canvasGroup.TweenAlpha(0f, 2f);
        // Without SetAutoKill(false) the sequence would be discarded at its end, and FadeIn could
        // not rewind it.
        sequence = Engine.Tweens.Sequence().Append(fadeIn).AppendInterval(4f).Append(fadeOut).SetAutoKill(false).SetTarget(this);
        FadeIn();
        Stop();
    }

    public void FadeIn()
    {
        if (Enums.CurrentMode == Enums.Mode.Gallery || sequence is null) return;
        sequence.Rewind();
        sequence.Play();
    }

    public void Stop()
    {
        // Pausing comes first so that no later step overwrites the zero alpha.
        sequence?.Pause();
        if (canvasGroup is not null && canvasGroup) canvasGroup.Alpha = 0f;
    }
}
