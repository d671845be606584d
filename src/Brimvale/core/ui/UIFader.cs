/*
 * Drives the alpha of one black Image, with the running tween held in clear. Start and a regained
 * focus, reported by ApplicationStatusTracker while the component is enabled, run the delayed
 * clearing; Blackout and the timed overloads set or fade the black on request. A new fade first
 * kills the one in clear, which would otherwise go on changing the same alpha.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A full-screen black image that clears when a scene starts and when focus returns.</summary>
public sealed class UIFader : Singleton<UIFader>, IApplicationFocusObserver
{
    public float ToClearDuration = 1f;
    public float Delay = 0.5f;
    private Image? black;
    private Tween? clear;
    private ApplicationStatusTracker? ast;

    protected override void Awake()
    {
        base.Awake();
        black = GetComponent<Image>();
        ast = ApplicationStatusTracker.Instance;
    }

    protected override void OnEnable()
    {
        if (ast is not null && ast) ast.AddApplicationFocusListener(this);
    }

    protected override void OnDisable()
    {
        if (ast is not null && ast) ast.RemoveApplicationFocuseListener(this);
    }

    protected override void Start() => EndBlackoutGradual();

    public void Blackout()
    {
        // A clearing still running would go on lowering the alpha and undo the black.
        clear?.Kill();
        if (black is not null && black) black.Color = new Color(0f, 0f, 0f, 1f);
    }

    public void EndBlackoutGradual()
    {
        if (black is null || !black) return;
        clear?.Kill();
        // Already clear (a scene that opens transparent): there is nothing to fade.
        if (black.Color.a <= 0f)
        {
            clear = null;
            return;
        }
        // With the default values the black holds for 0.5 s, then clears over 1 s.
        clear = black.TweenAlpha(0f, ToClearDuration).SetDelay(Delay);
    }

    public void EndBlackoutGradual(float duration, Action? OnComplete) => FadeFrom(1f, 0f, duration, OnComplete);

    public void StartBlackoutGradual(float duration, Action? OnComplete) => FadeFrom(0f, 1f, duration, OnComplete);

    public void EndBlackoutInstantanious()
    {
        if (black is not null && black) black.Color = new Color(0f, 0f, 0f, 0f);
    }

    public void OnFocusChanged(bool focus)
    {
        if (focus) EndBlackoutGradual();
    }

    private void FadeFrom(float from, float to, float duration, Action? onComplete)
    {
        if (black is null || !black) return;
        clear?.Kill();
        // The fade starts from a fixed alpha whatever the image showed before, so
        // StartBlackoutGradual jumps to transparent first.
        black.SetAlpha(from);
        Tween? fade = null;
        // Only this fade's own completion is cleared: a fade started by onComplete keeps its steps.
        fade = black.TweenAlpha(to, duration).OnComplete(() =>
        {
            onComplete?.Invoke();
            fade?.OnComplete(null);
        });
        clear = fade;
    }
}
