/*
 * Each activation starts the child's random-move animation, paints the backdrop black and
 * schedules both its fade and the object's own deactivation, so activating the object again
 * replays the effect.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray world's warp, played behind a black backdrop each time its object is activated.</summary>
public sealed class GreyWorldWarpEffect : Component
{
    public WarpEffectChangePosition? effector;
    public SpriteRenderer? bg;
    private Tween? fade;

    protected override void Awake()
    {
        effector = GetComponentInChildren<WarpEffectChangePosition>(true);
        bg = GetComponentInChildren<SpriteRenderer>(true);
    }

    protected override void OnEnable()
    {
        effector?.StartRandomMoveAnimation(2f);
        if (bg is not null)
        {
            fade?.Kill();
            var sprite = bg;
            sprite.Color = Color.black;
            // Waits 1.7 s and fades for 0.3 s, so the backdrop reaches transparent at 2 s, just
            // when DeactivateLater switches the object off.
            fade = Engine.Tweens.To(() => sprite.Color.a, a => sprite.Color = sprite.Color.WithAlpha(a), 0f, 0.3f)
                .SetDelay(1.7f).SetTarget(sprite);
        }
        StartCoroutine(DeactivateLater());
    }

    private IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(2f);
        SceneObject.SetActive(false);
    }
}
