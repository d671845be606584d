/*
 * Drives the interest card from one paused tween sequence that OnEnable builds, with a second
 * sequence appended to it. SetInterestInfo fills the view and stores the interest; Play then runs
 * the sequence forward, and its completion loads the stored interest. Rewind pauses it and hands
 * the position to Update, which walks it back to zero. The callbacks inside the sequence serve
 * both directions and read the backwards flag to choose what to do, so that flag must be right
 * before the position moves.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Fills the interest card and owns its two-part animation: forward it opens the card, drifts the orbit camera aside
/// and flies it out; its end enters the interest. A rewind plays it back faster and returns the camera.
/// </summary>
public sealed class NewInteresetHudViewController : Component
{
    public const float RewindSpeed = 1.25f;
    public const float DotExtent = 100f;

    public NewInteresetHudView? view;
    public Random random = new();
    private Sequence? firstSeq;
    private Sequence? secondSeq;
    private LocalInterestInfo localInterestInfo;
    /// <summary>
    /// 1 from Play until Rewind, otherwise 0; Play needs 0 and Rewind needs 1, so repeating either
    /// call does nothing.
    /// </summary>
    private int pos;
    private bool backwards;
    private Action? interestClick;

    public int Pos => pos;

    public LocalInterestInfo Info => localInterestInfo;

    /// <summary>Play position of the whole card animation; -1 before its start.</summary>
    public float Position => firstSeq is { } s && s.IsActive ? s.Elapsed : -1f;

    private Arcball? Ball => Engine.FindObjectOfType<Arcball>();

    private HexInterestClickHandler? ClickHandler => GetComponent<HexInterestClickHandler>();

    public void SetInterestInfo(LocalInterestInfo info, Color iconColor)
    {
        localInterestInfo = info;
        if (view is null) return;
        if (view.title) view.title!.Value = (info.Name ?? "").ToLowerInvariant();
        if (view.subject) view.subject!.Value = (info.Discription ?? "").ToLowerInvariant();
        if (view.icon)
        {
            view.icon!.Sprite = info.Icon;
            view.icon.Color = iconColor;
        }
        if (view.deco.Count > 0 && view.deco[0]) view.deco[0].Color = iconColor;
        if (view.circle) view.circle!.Color = iconColor;
        if (view.InterestButton?.GetComponentInChildren<Button>() is { } button)
        {
            // The handler captures its own interest, so the previous one is removed through the
            // kept delegate; without this, one click would also load interests shown earlier.
            if (interestClick is not null) button.OnClick -= interestClick;
            interestClick = () => ClickHandler?.LoadSpaceScene(info);
            button.OnClick += interestClick;
        }
    }

    public void Play()
    {
        // Rewind sets pos to 0 at once, not when the card has closed, so Play can also interrupt a
        // running rewind and turn it forward.
        if (pos != 0 || firstSeq is null) return;
        Engine.FindObjectOfType<GlobeIntroAnimation>()?.SaveCameraPosition();
        backwards = false;
        firstSeq.TimeScale = 1f;
        firstSeq.Play();
        pos = 1;
    }

    public void Rewind()
    {
        if (pos != 1 || firstSeq is null) return;
        // Stops forward play, leaving Update as the one that moves the position; otherwise the two
        // would pull against each other.
        firstSeq.Pause();
        backwards = true;
        pos = 0;
    }

    // The tween library plays forward only; a rewind walks the position back itself, so crossed callbacks fire.
    protected override void Update()
    {
        if (!backwards || firstSeq is null) return;
        // With Elapsed at 0.5 and a frame of 0.1 s, the step is 0.125 and the new position 0.375.
        float at = firstSeq.Elapsed - Engine.Time.DeltaTime * RewindSpeed;
        if (at > 0f) firstSeq.Goto(at);
        else
        {
            // The flag drops only after the rewind, so a callback fired by that last step would
            // still take its backward branch.
            firstSeq.Rewind();
            backwards = false;
        }
    }

    public void SetAlpha(float alpha)
    {
        if (view is null) return;
        foreach (var image in new[] { view.circle, view.backgroud, view.dotLayer, view.iconHolder, view.icon, view.spinner, view.brandLogo }.Concat(view.deco))
            if (image) image!.SetAlpha(alpha);
        foreach (var group in new[] { view.circle_doc, view.BuyButton, view.InterestButton, view.BackButton })
            if (group) group!.Alpha = alpha;
    }

    public void AnimateButton(Sequence seq, CanvasGroup button, float delay)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return;
        // The position at the time of the call is taken as the resting place, so call this with
        // the button at rest. The button is offset by 50 at once, and the joined tweens bring it
        // back while it fades in.
        var anchored = rect.AnchoredPosition;
        rect.AnchoredPosition = anchored + new Vector2(0, 50);
        seq.Join(button.TweenAlpha(1f, 0.3f).SetDelay(delay));
        seq.Join(Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, anchored, 0.3f).SetDelay(delay));
    }

    protected override void OnEnable()
    {
        // Without a view no sequence is built, and Play, Rewind and Update then return early on
        // the null firstSeq.
        if (view is null) return;
        // The tweens below name only their end values, so the starting alpha, scale and angles
        // have to be set here first.
        SetAlpha(0f);
        foreach (var image in new[] { view.iconHolder, view.icon, view.circle })
            if (image) image!.Transform.LocalScale = Vector3.One * 0.8f;
        if (view.icon) view.icon!.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        if (view.circle) view.circle!.Transform.EulerAngles = new Vector3(0, 0, 120);
        if (view.circle_doc)
        {
            // SetAlpha has just hidden this group, and its only tween is a rotation, so nothing
            // later in the sequence would make it visible again.
            view.circle_doc!.Alpha = 1f;
            view.circle_doc.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }

        // Auto-kill is off because a finished sequence must stay alive for Rewind to walk it back;
        // it stays paused until Play.
        firstSeq = Tweens.Sequence().SetAutoKill(false).Paused();
        firstSeq.InsertCallback(0f, CallbackA);
        firstSeq.InsertCallback(0f, CallbackB);
        if (view.iconHolder is { } holder && holder)
        {
            firstSeq.Insert(0f, holder.TweenAlpha(1f, 0.3f));
            firstSeq.Insert(0f, holder.Transform.TweenScale(1f, 0.3f));
        }
        if (view.circle is { } circle && circle)
        {
            firstSeq.Insert(0f, circle.TweenAlpha(1f, 0.5f));
            firstSeq.Insert(0f, circle.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack));
            firstSeq.Insert(0f, circle.Transform.TweenRotation(Vector3.Zero, 0.5f));
        }
        if (view.circle_doc) firstSeq.Insert(0f, view.circle_doc!.Transform.TweenLocalRotation(Vector3.Zero, 0.5f));
        for (int i = 0; i < view.deco.Count; i++)
            if (view.deco[i]) firstSeq.Insert(0f, view.deco[i].TweenAlpha(1f, 0.8f).SetEase(Ease.OutBounce).SetDelay(i % 2 == 1 ? 0.1f : 0f));
        if (view.icon is { } icon && icon)
        {
            firstSeq.Insert(0f, icon.Transform.TweenLocalRotation(Vector3.Zero, 0.3f));
            firstSeq.Insert(0f, icon.TweenAlpha(1f, 0.3f));
            firstSeq.Insert(0f, icon.Transform.TweenScale(1f, 0.3f));
        }

        secondSeq = Tweens.Sequence().SetAutoKill(false).Paused();
        secondSeq.InsertCallback(0f, CallbackC);
        foreach (var image in new[] { view.backgroud, view.spinner, view.brandLogo, view.dotLayer })
            if (image) secondSeq.Insert(0f, image!.TweenAlpha(1f, 0.5f));
        // Appending starts the second part where the longest tween of the first ends: at 0.8 s
        // with a single deco image.
        firstSeq.Append(secondSeq);
        // Reads the stored interest on completion, so the one set last is entered, even if it was
        // set after this sequence was built.
        firstSeq.OnComplete(() => ClickHandler?.LoadSpaceScene(localInterestInfo));

        if (view.BackButton?.GetComponentInChildren<Button>() is { } back) back.OnClick += Rewind;
    }

    /// <summary>
    /// Sits at time 0, so it opens the card at the start of forward play and hides root at the end
    /// of a rewind.
    /// </summary>
    private void CallbackA()
    {
        if (view?.root is { } root && root) root.SceneObject.SetActive(!backwards);
        if (backwards) Ball?.Drift(0f, -0.35f, 3.35f, 0.5f, false);
        else Ball?.Drift(0.08f, 0f, 3.6f, 0.5f, false);
    }

    /// <summary>
    /// SetRevealing also resets the letter count: opening starts from empty texts, while the way
    /// back shows them whole.
    /// </summary>
    private void CallbackB()
    {
        if (view?.title is { } title && title) title.SetRevealing(!backwards);
        if (view?.subject is { } subject && subject) subject.SetRevealing(!backwards);
    }

    private void CallbackC()
    {
        // On the way back this passes 3.35, the same third argument that CallbackA passes when the
        // rewind reaches time 0.
        Ball?.Drift(0.08f, 0f, backwards ? 3.35f : 50f, 0.35f, true);
        WarpEffectActivator.Instance.SetWarpActiveAtPosition(BaseCamera.MainCamera.Transform.Position);
    }

    protected override void Start()
    {
        if (view?.dotLayer) StartCoroutine(WanderDots(view!.dotLayer!.Transform));
    }

    private IEnumerator WanderDots(Transform dots)
    {
        var origin = dots.Position;
        var from = origin;
        var to = origin;
        // One move, played again toward each new point: a new tween and wait every 0.6 s would be steady garbage.
        var move = Engine.Tweens.To(() => 0f, u => dots.Position = Vector3.Lerp(from, to, u), 1f, 0.6f).SetTarget(dots).SetAutoKill(false).Paused();
        while (move.IsActive)
        {
            // The tween's setter captures these two variables, so assigning them redirects the
            // same tween. Both must be set before Restart, and from takes the present position so
            // that the dots don't jump.
            from = dots.Position;
            to = DotPoint(origin, from);
            move.Restart();
            while (move.IsActive && move.IsPlaying) yield return null;
        }
    }

    /// <summary>The next wander point of the dot layer, kept within the square of the extent round its origin.</summary>
    public Vector3 DotPoint(Vector3 origin, Vector3 current)
    {
        const float e = DotExtent;
        // Zero counts as positive, so a coordinate at 0 still gets a full offset instead of none.
        static float Sign(float v) => v >= 0f ? 1f : -1f;
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        float v = (float)random.NextDouble();
        float r = Between(e / 2, e);
        float y;
        // Above 0.5, x keeps the sign of current and y flips; otherwise x flips and w picks the
        // side for y. With origin 0, current (30, -20), v 0.7 and draws of 75 and 80, the result
        // is (75, 80).
        if (v > 0.5f) y = origin.Y - Sign(current.Y) * Between(e / 2, e);
        else
        {
            float w = (float)random.NextDouble();
            y = origin.Y + Between(e / 2, e) * Sign(current.Y) * (w > 0.5f ? 1f : -1f);
        }
        float x = origin.X + (v > 0.5f ? 1f : -1f) * Sign(current.X) * r;
        return new Vector3(Math.Clamp(x, origin.X - e, origin.X + e), Math.Clamp(y, origin.Y - e, origin.Y + e), current.Z);
    }
}
