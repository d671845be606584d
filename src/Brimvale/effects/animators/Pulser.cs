/*
 * Builds two reusable tween sequences in Awake, an endless pulse and a one-shot expansion, and
 * lets Expand and Collapse switch between them. Both sequences write the object's scale and alpha.
 * Expand restarts the expansion from its beginning, while Collapse pauses it and leaves Update to
 * step it back to zero. Neither sequence is killed on completion, so OnDestroy has to end them.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A marker that pulses for ever and, when expanded, tips over, rises and fades; collapsing plays the rise back from
/// where it stands.
/// </summary>
public sealed class Pulser : Component
{
    public float PulseMaxScale = 8f;
    public float PulseDuration = 1f;
    public float RotationDuration = 1f;
    public float MoveDuration = 1f;
    public float MaxScale = 1f;
    public float MaxHeight = 2f;
    public float MaxFade = 0.5f;
    /// <summary>
    /// When set, Expand rewinds the pulse; otherwise the pulse keeps running during the expansion.
    /// </summary>
    public bool CanBeStopped;
    public bool WillFullyHide;
    private float delay;
    private bool expanded;
    private Sequence? pulse;
    private Sequence? expand;
    private bool collapsing;
    private SpriteRenderer? sprite;
    private Image? image;

    public bool Expanded => expanded;

    /// <summary>The wait before the pulse starts; a post sets it when made, before the pulse first plays.</summary>
    public float Delay
    {
        get => delay;
        set
        {
            delay = value;
            // Before Awake there is no pulse yet, and the stored value is used when it is built.
            pulse?.SetDelay(value);
        }
    }

    public Sequence? PulseSequence => pulse;

    public Sequence? ExpandSequence => expand;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        sprite = GetComponent<SpriteRenderer>();
        pulse = Engine.Tweens.Sequence().SetAutoKill(false).SetLoops(-1, LoopType.Restart).SetDelay(delay);
        pulse.Insert(0f, Transform.TweenScale(PulseMaxScale, PulseDuration));
        pulse.Insert(0f, Fade(MaxFade, PulseDuration));

        expand = Engine.Tweens.Sequence().SetAutoKill(false);
        // The rotation and height targets are computed once from the pose at Awake, so moving the
        // marker later does not shift them.
        expand.Append(Transform.TweenLocalRotation(Transform.LocalEulerAngles + new Vector3(85f, 0f, 0f), RotationDuration));
        expand.Append(Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(0f, MaxHeight, 0f), MoveDuration));
        // Fade and scale are joined to the rise and so begin only after the tilt. With the default
        // durations the whole expansion takes 2 seconds.
        expand.Join(Fade(WillFullyHide ? 0f : 1f, MoveDuration));
        expand.Join(Transform.TweenScale(MaxScale, MoveDuration));
        pulse.Play();
        expand.Rewind();
    }

    private Tween Fade(float alpha, float duration)
    {
        if (sprite is { } s) return Engine.Tweens.To(() => s.Color.a, a => s.Color = s.Color.WithAlpha(a), alpha, duration);
        if (image is { } i) return i.TweenAlpha(alpha, duration);
        // With neither a sprite nor an image, an empty tween of the same duration keeps the
        // sequences valid.
        return Engine.Tweens.To(() => 0f, _ => { }, 0f, duration);
    }

    public void Expand()
    {
        if (expanded) return;
        if (CanBeStopped) pulse?.Rewind();
        // Clearing this first keeps Update from stepping back the expansion that is about to
        // restart.
        collapsing = false;
        expand?.Restart();
        expanded = true;
    }

    public void Collapse()
    {
        if (!expanded) return;
        pulse?.Restart();
        expand?.Pause();
        collapsing = true;
        expanded = false;
    }

    public void SetColor(Color color)
    {
        // The sprite takes precedence, as in Fade. A sprite fade rewrites only the alpha of the
        // current colour, so a new tint survives a running pulse.
        if (sprite is not null) sprite.Color = color;
        else if (image is not null) image.Color = color;
    }

    /// <summary>
    /// Only stores the value for Awake to read; the Delay property also passes it to a pulse
    /// already built.
    /// </summary>
    public void SetDelay(float delay) => this.delay = delay;

    // Tweens play forward only: a collapse walks the expansion back itself.
    protected override void Update()
    {
        if (!collapsing || expand is null) return;
        // Rewinds at normal speed, so a collapse lasts as long as the expansion had run: 1.5
        // seconds in takes 1.5 seconds back.
        float at = expand.Elapsed - Engine.Time.DeltaTime;
        if (at > 0f) expand.Goto(at);
        else
        {
            expand.Rewind();
            collapsing = false;
        }
    }

    protected override void OnDestroy()
    {
        pulse?.Kill();
        expand?.Kill();
    }
}
