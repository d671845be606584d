/*
 * Animated pieces that posts and spaces switch on and off. Each keeps a flag for its present
 * state, so an owner may repeat the same call each frame and an animation starts only when the
 * state changes. Body and ring take their resting scale in Awake, collapse, and then tween their
 * own Transform between the two poses. Trail and quad circle use coroutines for their timed steps,
 * and these must be stopped before the opposite change begins. The tester drives a body and two
 * rings from the keyboard in the same way that a hologram post drives them by distance.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The image body of a 3D post: grows in after a delay, shrinks away at once.</summary>
public sealed class PostBodyController : Component
{
    public SceneObject? PostContent;
    public SceneObject? VideoIcon;
    public float Delay = 0.5f;
    public float Duration = 1f;
    public float ScaleEndValue;
    private bool isShown;
    private Material? postContentMat;

    public bool IsShown => isShown;
    public Material? ContentMaterial => postContentMat;

    protected override void Awake()
    {
        // The material is looked up once, so PostContent has to be assigned before Awake; without
        // it or its renderer, ApplyPostImage does nothing.
        postContentMat = PostContent?.GetComponent<MeshRenderer>()?.Material;
        // The authored X scale becomes the size to grow back to, replacing any value set on the
        // field earlier. It must be read before the next line collapses the body.
        ScaleEndValue = Transform.LocalScale.X;
        Transform.LocalScale = Vector3.Zero;
    }

    public void Show()
    {
        if (isShown) return;
        // Drops a shrink still in progress, which would otherwise pull the scale against the new
        // tween.
        Engine.Tweens.Kill(Transform);
        Transform.TweenScale(ScaleEndValue, Duration).SetDelay(Delay);
        isShown = true;
    }

    public void Hide()
    {
        if (!isShown) return;
        // Also cancels a grow still waiting out its delay: hidden 0.2 s after Show, the body would
        // otherwise start growing at 0.5 s.
        Engine.Tweens.Kill(Transform);
        Transform.TweenScale(0f, Duration);
        isShown = false;
    }

    public void SetPostType(bool isVideo) => VideoIcon?.SetActive(isVideo);

    public void ApplyPostImage(Texture? texture)
    {
        if (postContentMat is not null) postContentMat.MainTexture = texture;
    }
}

/// <summary>A ring of a hologram post that scales and turns in and out.</summary>
public sealed class PostRingController : Component
{
    public bool rotate;
    public bool scale;
    public float duration = 0.25f;
    public float endRot;
    private Vector3 initScale;
    private float initAngle;
    private bool shown;

    public bool Shown => shown;

    protected override void Awake()
    {
        // The resting pose is saved before the hidden pose overwrites it. Of the rotation only the
        // X angle is kept, and the turns write zero to Y and Z.
        initScale = Transform.LocalScale;
        initAngle = Transform.LocalEulerAngles.X;
        if (scale) Transform.LocalScale = Vector3.Zero;
        if (rotate) Transform.LocalEulerAngles = new Vector3(endRot, 0f, 0f);
    }

    public void Show()
    {
        if (shown) return;
        Engine.Tweens.Kill(Transform);
        if (scale) Transform.TweenScale(initScale, duration);
        if (rotate) Transform.TweenLocalRotation(new Vector3(initAngle, 0f, 0f), duration);
        shown = true;
    }

    public void Hide()
    {
        if (!shown) return;
        Engine.Tweens.Kill(Transform);
        if (scale) Transform.TweenScale(0f, duration);
        // The turn waits for the shrink to end: with 0.25 s the ring shrinks from 0 to 0.25 s and
        // turns back from 0.25 to 0.5 s, ready for the next Show.
        if (rotate) Transform.TweenLocalRotation(new Vector3(endRot, 0f, 0f), duration).SetDelay(duration);
        shown = false;
    }
}

/// <summary>A light trail looping along the corners of a path, on while shown.</summary>
public sealed class PostTrailController : Component
{
    public Vector3[] CornerPoints = [];
    private TrailRenderer? trail;
    private Tween? pathTweener;
    private bool show;
    private Routine? switchOn;

    public bool Showing => show;
    public TrailRenderer? Trail => trail;

    protected override void Awake()
    {
        trail = GetComponent<TrailRenderer>();
        if (CornerPoints.Length == 0) return;
        // A random length from 2 up to 2.1 seconds lets trails that start together drift out of
        // step.
        float seconds = 2f + 0.1f * Random.Shared.NextSingle();
        // The endless loop is built once and kept, then rewound and paused so that it waits for
        // Play. With no corner points there is no tween, and Play only switches the trail on.
        pathTweener = Transform.TweenLocalPath(CornerPoints, seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetAutoKill(false);
        pathTweener.Rewind();
        pathTweener.Pause();
    }

    public void Play()
    {
        if (show) return;
        pathTweener?.Play();
        // The trail lights half a second after the movement starts.
        switchOn = StartCoroutine(SwitchOnLater());
        show = true;
    }

    public void Pause()
    {
        if (!show) return;
        // A switch-on still pending must be stopped, or it would light the trail after the pause.
        if (switchOn is not null) StopCoroutine(switchOn);
        switchOn = null;
        if (trail is not null) trail.Enabled = false;
        pathTweener?.Pause();
        show = false;
    }

    public void SetColor(Color c)
    {
        if (trail is null) return;
        trail.StartColor = c;
        trail.EndColor = c;
    }

    public void SetTrailOn()
    {
        if (trail is not null) trail.Enabled = true;
    }

    private IEnumerator SwitchOnLater()
    {
        yield return new WaitForSeconds(0.5f);
        SetTrailOn();
        switchOn = null;
    }

    /// <summary>
    /// An endless tween with auto-kill off does not end by itself, so it is killed along with its
    /// object.
    /// </summary>
    protected override void OnDestroy() => pathTweener?.Kill();
}

/// <summary>One of the four rings of a space's infographic: quads switched on and off one after another.</summary>
public sealed class QuadCircleController : Component
{
    public SceneObject? TextGroup;
    /// <summary>
    /// Needs at least four slots, since the loops index 0 to 3; an empty slot is skipped.
    /// </summary>
    public SpriteRenderer?[] quads = new SpriteRenderer?[4];
    public SpriteRenderer? bg;
    public float duration = 0.4f;
    public float delay;
    private bool lit;
    private readonly List<Routine> switches = new();

    public bool Lit => lit;

    /// <summary>
    /// Starts from all parts dark, then lights them in turn. ShutDown clears the flag and ends by
    /// deactivating this object, so activating it again replays the lighting.
    /// </summary>
    protected override void OnEnable()
    {
        TextGroup?.SetActive(false);
        foreach (var q in quads) q?.SceneObject.SetActive(false);
        bg?.SceneObject.SetActive(false);
        LightUp();
    }

    public void LightUp()
    {
        if (lit) return;
        for (int i = 0; i < 4; i++) switches.Add(StartCoroutine(Switch(i, true)));
        lit = true;
    }

    public void ShutDown()
    {
        if (!lit) return;
        // Stops switch-ons that are still waiting, so no quad lights up after its switch-off.
        foreach (var r in switches) StopCoroutine(r);
        switches.Clear();
        for (int i = 0; i < 4; i++) switches.Add(StartCoroutine(Switch(i, false)));
        lit = false;
    }

    public void SetColor(Color c)
    {
        foreach (var q in quads)
            if (q is not null) q.Color = c;
        if (bg is not null) bg.Color = c with { a = 0.6f };
    }

    private IEnumerator Switch(int i, bool on)
    {
        // Spreads the four steps over the duration: with 0.4 s they fall at 0, 0.1, 0.2 and 0.3 s.
        // The extra delay applies only when lighting.
        yield return new WaitForSeconds((on ? delay : 0f) + duration * i * 0.25f);
        // Each step sets the text and background too, so they change with the first quad and the
        // later steps repeat the same state.
        TextGroup?.SetActive(on);
        quads[i]?.SceneObject.SetActive(on);
        bg?.SceneObject.SetActive(on);
        // Only the last step may switch off the whole ring, as the quads before it still have to
        // go dark one by one.
        if (!on && i == 3) SceneObject.SetActive(false);
    }
}

/// <summary>Developer aid on the desktop: holding A shows a hologram's body and rings.</summary>
public sealed class HologramPostTester : Component
{
    public PostBodyController? bodyController;
    public PostRingController? ring1Cont;
    public PostRingController? ring2Cont;

    protected override void Update()
    {
        // Releasing the key within the body's delay cancels its growth, because Hide kills the
        // waiting tween.
        if (Engine.Input.GetKeyDown("A"))
        {
            bodyController?.Show();
            ring1Cont?.Show();
            ring2Cont?.Show();
        }
        if (Engine.Input.GetKeyUp("A"))
        {
            bodyController?.Hide();
            ring1Cont?.Hide();
            ring2Cont?.Hide();
        }
    }
}
