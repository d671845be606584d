/*
 * Runs two tweens side by side, one on the alpha of the CanvasGroup found in Awake and one on its
 * local x; FloatingActionMenu triggers them as each button's step begins.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Slides one menu button's label out beside it and back.</summary>
public sealed class FloatingButtonLabelController : Component
{
    private CanvasGroup? label;

    protected override void Awake() => label = GetComponentInChildren<CanvasGroup>(includeInactive: true);

    public void ShowLabel() => Animate(1f, -80f, 0.5f);

    public void HideLabel() => Animate(0f, 0f, 0.1f);

    private void Animate(float alpha, float x, float time)
    {
        // A button without a label group simply shows no label.
        if (label is null || !label) return;
        AlphaChange(label, alpha, time);
        MoveChangeX(label.Transform, x, time);
    }

    public Tween AlphaChange(CanvasGroup group, float alpha, float time) =>
        group.TweenAlpha(alpha, time).SetEase(Ease.InOutExpo);

    /// <summary>On an interface element the local x is its anchored x.</summary>
    public Tween MoveChangeX(Transform transform, float x, float time)
    {
        var tweens = transform.SceneObject.Engine.Tweens;
        // Each setter reads the position afresh and replaces X alone, so changes made to the other
        // coordinates during the slide survive.
        var tween = transform.SceneObject.GetComponent<RectTransform>() is { } r
            ? tweens.To(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, x, time)
            : tweens.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, time);
        return tween.SetEase(Ease.InOutCubic).SetTarget(transform);
    }
}
