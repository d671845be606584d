/*
 * Drives the gallery's moving parts: reaction counters, staged like animations, particle splashes,
 * panel tweens, the card flip between spaces, loading dots and the video read-out. Components look
 * up their neighbours in Awake, then work from public calls or from Update. HUDAnimator collects
 * the ReactionPsControl children and kills their splashes whenever the reactions panel is shown or
 * hidden. SwitchEffectBehaviour fills two FlipcardUIView cards from RelatedSpacesManager before it
 * turns them. The counters, the spinner, the dot colours and the video read-out need no other
 * class here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A reaction counter: the total count and a level picture chosen by the user's own count.</summary>
public sealed class ProgressiveInteraction : Component
{
    [SetInScene] public Sprite[] Levels = [];
    [SetInScene] public Text? MyText;
    public Material? optionalMat;
    public Sprite[] OptionalLevels = [];
    public Image? myImage;
    /// <summary>
    /// The user's own count, and also the index into the level tables. Setup stores it unchecked,
    /// so it can lie outside them; Show clamps it for the picture while the number keeps the true
    /// total.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// The total without the user's own share; ResetLevel falls back to it.
    /// </summary>
    public int baseInteractionNum;
    public int interactionNum;

    protected override void Awake() => myImage = GetComponent<Image>();

    public void Setup(int baseInteractionNum, int myInteractionNum)
    {
        // A base of 10 with an own count of 2 gives level 2 and a total of 12; Up then makes them
        // 3 and 13.
        currentLevel = myInteractionNum;
        this.baseInteractionNum = baseInteractionNum;
        interactionNum = baseInteractionNum + myInteractionNum;
        Show();
    }

    public void Up()
    {
        // The last level is the ceiling: with six pictures the own count stops at 5. An empty
        // table gives a ceiling of -1, so Up does nothing.
        if (currentLevel >= Levels.Length - 1) return;
        currentLevel++;
        interactionNum++;
        Show();
    }

    public void Down()
    {
        // Stopping at zero keeps Down from taking the total below the base count.
        if (currentLevel <= 0) return;
        currentLevel--;
        interactionNum--;
        Show();
    }

    public void ResetLevel()
    {
        currentLevel = 0;
        interactionNum = baseInteractionNum;
        Show();
    }

    /// <summary>An own count outside the level table shows the nearest level.</summary>
    private void Show()
    {
        if (MyText is not null) MyText.text = Utils.RoundCount(interactionNum);
        // The length check must come first, because Math.Clamp throws when its upper bound of -1
        // lies below zero.
        if (myImage is not null && Levels.Length > 0) myImage.Sprite = Levels[Math.Clamp(currentLevel, 0, Levels.Length - 1)];
        if (optionalMat is not null && OptionalLevels.Length > 0)
            optionalMat.MainTexture = OptionalLevels[Math.Clamp(currentLevel, 0, OptionalLevels.Length - 1)].Texture;
    }
}

/// <summary>The staged like and dislike animations, one stage object shown at a time.</summary>
public sealed class LikeAnimationsController : Singleton<LikeAnimationsController>
{
    [SetInScene] public SceneObject[] LikeStages = [];
    [SetInScene] public SceneObject[] DislikeStages = [];

    /// <summary>
    /// The routine holding a stage on screen, or null when none runs.
    /// </summary>
    private Routine? running;

    public void PlayLikeAnimation(int stage) => Play(LikeStages, stage, true);

    public void PlayDislikeAnimation(int stage) => Play(DislikeStages, stage, false);

    /// <summary>Cuts the running stage short and hides it.</summary>
    public void StopAnimations()
    {
        if (running is not null) StopCoroutine(running);
        running = null;
        foreach (var o in LikeStages.Concat(DislikeStages)) o.SetActive(false);
    }

    private void Play(SceneObject[] stages, int stage, bool likes)
    {
        // Stopping comes before the checks, so a call that can't start a stage still clears the
        // one on screen.
        StopAnimations();
        if (stages.Length == 0 || !SceneObject.ActiveInHierarchy) return;
        running = StartCoroutine(Stage(stages, stage, likes));
    }

    private IEnumerator Stage(SceneObject[] stages, int stage, bool likes)
    {
        // Stages count from one. With five objects, stage 1 is index 0, stage 9 is held at index
        // 4, and stage 0 shows the first.
        int i = Math.Clamp(stage - 1, 0, stages.Length - 1);
        stages[i].SetActive(true);
        // Likes from the fifth stage up stay for 3 seconds, all others for 2.
        yield return new WaitForSeconds(likes && i >= 4 ? 3f : 2f);
        stages[i].SetActive(false);
        // Forgets the finished routine, so StopAnimations doesn't try to stop it.
        running = null;
    }
}

/// <summary>The particle splash of one reaction icon; the icon hides while it plays.</summary>
public sealed class ReactionPsControl : Component
{
    public ParticleSystem[] splashEntities = [];
    public ParticleSystem[] postSplashEntities = [];
    [SetInScene] public Image? parentIconImage;
    public float lifeSpan = 3f;
    /// <summary>
    /// Seconds since the last Splash. Update keeps adding to it after a stop, so it has meaning
    /// only while stopped is false.
    /// </summary>
    public float duration;
    public bool stopped = true;

    public void Splash()
    {
        duration = 0;
        stopped = false;
        foreach (var ps in splashEntities)
        {
            ps.Clear();
            ps.Emit(12);
            ps.Play();
        }
        // These systems are emptied before they start again, so a second splash doesn't mix with
        // particles of the first.
        foreach (var ps in postSplashEntities)
        {
            ps.Stop();
            ps.Clear();
            ps.Play();
        }
        // The icon is hidden by zero alpha, and its object stays active; Stop and Kill restore it
        // with plain white.
        if (parentIconImage is not null) parentIconImage.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>
    /// The gentle ending: unlike Kill, it doesn't clear the particles. Update calls it once
    /// lifeSpan has passed.
    /// </summary>
    public void Stop()
    {
        stopped = true;
        foreach (var ps in postSplashEntities) ps.Stop();
        if (parentIconImage is not null) parentIconImage.Color = Color.white;
    }

    public void Kill()
    {
        stopped = true;
        foreach (var ps in postSplashEntities)
        {
            ps.Stop();
            ps.Clear();
        }
        if (parentIconImage is not null) parentIconImage.Color = Color.white;
    }

    protected override void Update()
    {
        // The test comes before the addition, so the stop falls on the frame after the sum has
        // passed lifeSpan.
        if (duration > lifeSpan && !stopped) Stop();
        duration += Engine.Time.DeltaTime;
    }
}

/// <summary>Fades the space panel and pops the reactions panel of the gallery's display.</summary>
public sealed class HUDAnimator : Singleton<HUDAnimator>
{
    [SetInScene] public Transform? ReactionsPanel;
    [SetInScene] public Transform? SpaceInfoPanel;
    public Transform[] ReactionIcons = [];
    public ReactionPsControl[] reactions = [];
    public CanvasGroup? spaceInfoPanelFader;

    protected override void Awake()
    {
        base.Awake();
        reactions = GetComponentsInChildren<ReactionPsControl>().ToArray();
        // Takes the first canvas group found below this object; with none, ShowSpaceInfoPanel
        // stops running tweens and does no more.
        spaceInfoPanelFader = GetComponentsInChildren<CanvasGroup>().FirstOrDefault();
    }

    public void ShowSpaceInfoPanel(bool show)
    {
        StopPanels();
        if (spaceInfoPanelFader is null) return;
        spaceInfoPanelFader.Interactable = show;
        // The fade is filed under SpaceInfoPanel, not under the fader, because StopPanels looks
        // tweens up by that panel. Without the target a new fade would run against the old one.
        spaceInfoPanelFader.TweenAlpha(show ? 1 : 0, 0.15f).SetTarget(SpaceInfoPanel);
    }

    public void ShowReactionPanel(bool show)
    {
        StopPanels();
        if (ReactionsPanel is not null) ReactionsPanel.LocalScale = show ? Vector3.One : Vector3.Zero;
        for (int i = 0; i < ReactionIcons.Length; i++)
        {
            var icon = ReactionIcons[i];
            // A punch still running is completed and the scale set back to one, so repeated calls
            // don't build on a half-punched size.
            Engine.Tweens.Kill(icon, true);
            icon.LocalScale = Vector3.One;
            // Icons start 0.1 seconds apart: the first at once, the third after 0.2.
            icon.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.5f, 2, 1).SetEase(Ease.Linear).SetDelay(0.1f * i).SetTarget(icon);
        }
        foreach (var r in reactions) r.Kill();
    }

    private void StopPanels()
    {
        if (ReactionsPanel is not null) Engine.Tweens.Kill(ReactionsPanel);
        if (SpaceInfoPanel is not null) Engine.Tweens.Kill(SpaceInfoPanel);
    }
}

/// <summary>One card of the switch effect, showing a space while the gallery changes space.</summary>
public sealed class FlipcardUIView : Component
{
    [SetInScene] public Text? spaceName;
    [SetInScene] public SceneObject? following;
    [SetInScene] public Image? spaceLogo;
    public NativeTextureEntity? nte;

    protected override void Awake()
    {
        // The loader lives as long as the card: made here, and disposed in OnDestroy after its
        // handler is removed.
        nte = new NativeTextureEntity(50);
        nte.OnTextureReady += ShowLogo;
    }

    protected override void OnDestroy()
    {
        if (nte is null) return;
        nte.OnTextureReady -= ShowLogo;
        nte.Dispose();
    }

    /// <summary>
    /// The name changes at once, while the logo arrives later through ShowLogo. A null space or a
    /// null name leaves the name already on the card.
    /// </summary>
    public void UpdateUI(GallerySpaceInfo? spaceInfo)
    {
        var model = spaceInfo?.spaceModel;
        if (model?.name is { } name && spaceName is not null) spaceName.text = name.IsArabic() ? ArabicShaper.Fix(name) : name;
        following?.SetActive(false);
        nte?.LoadNativeTexture(model?.spaceLogoUrl, ImageSize.medium, 0);
    }

    public void ResetUI()
    {
        if (spaceName is not null) spaceName.text = "-";
        following?.SetActive(false);
        if (spaceLogo is not null) spaceLogo.Sprite = null;
    }

    private void ShowLogo(Texture texture)
    {
        if (spaceLogo is not null) spaceLogo.Sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f), texture.Width);
    }
}

/// <summary>The card flip shown as the gallery moves to a related space, and the flash when there is none.</summary>
public sealed class SwitchEffectBehaviour : Singleton<SwitchEffectBehaviour>
{
    public const string RightKey = "RightArrow", LeftKey = "LeftArrow";

    [SetInScene] public SceneObject? GalleryHUD;
    [SetInScene] public Transform? LeftSide, RightSide;
    [SetInScene] public Image? BurntEffect;
    public float MaxAngle = 105;
    public float Speed = 0.35f;
    public Sequence? rightSideSeq, leftSideSeq;
    public FlipcardUIView? leftUIView, rightUIView;

    protected override void Awake()
    {
        base.Awake();
        leftUIView = LeftSide?.SceneObject.GetComponent<FlipcardUIView>();
        rightUIView = RightSide?.SceneObject.GetComponent<FlipcardUIView>();
    }

    /// <summary>
    /// True while either direction's sequence plays; EndFlips clears both fields.
    /// </summary>
    public bool Flipping => rightSideSeq is { IsPlaying: true } || leftSideSeq is { IsPlaying: true };

    public void SwitchLeft()
    {
        // The order matters: old flips end first, then the cards get their new spaces, then the
        // new sequence starts.
        ResetFlipcards();
        UpdateFlipcardsData(1);
        rightSideSeq = Flip(RightSide, MaxAngle, LeftSide, -MaxAngle);
    }

    public void SwitchRight()
    {
        ResetFlipcards();
        UpdateFlipcardsData(-1);
        leftSideSeq = Flip(LeftSide, -MaxAngle, RightSide, MaxAngle);
    }

    /// <summary>The first card turns away, then the second turns in and is set back to its rest at once at the end.</summary>
    private Sequence? Flip(Transform? first, float firstAngle, Transform? second, float secondRest)
    {
        if (first is null || second is null) return null;
        // The first card starts facing the viewer, and the second turns in from wherever it rests.
        // At the default Speed each half takes 0.35 seconds, so the whole flip lasts 0.7.
        first.LocalRotation = Quaternion.Identity;
        return Engine.Tweens.Sequence()
            .Append(first.TweenLocalRotation(new Vector3(0, firstAngle, 0), Speed).SetEase(Ease.OutQuad))
            .Append(second.TweenLocalRotation(Vector3.Zero, Speed).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                second.LocalRotation = Rotations.Euler(0, secondRest, 0);
                // The mode is read when the flip ends, so the display stays hidden if the user has
                // left the gallery meanwhile.
                if (Enums.CurrentMode == Enums.Mode.Gallery) GalleryHUD?.SetActive(true);
            });
    }

    public void Stall()
    {
        if (BurntEffect is null) return;
        var image = BurntEffect;
        // The flash rises to 0.8 alpha in 0.2 seconds, and its completion starts the equally long
        // fade to nothing.
        image.TweenAlpha(0.8f, 0.2f).SetEase(Ease.OutExpo).OnComplete(() => image.TweenAlpha(0f, 0.2f));
    }

    private void ResetFlipcards()
    {
        // Ending a flip can run its closing callback, which shows GalleryHUD; hiding must
        // therefore come after it.
        EndFlips();
        GalleryHUD?.SetActive(false);
    }

    /// <summary>Brings a running flip to its end at once: both cards turned away.</summary>
    public void EndFlips()
    {
        rightSideSeq?.Kill(true);
        leftSideSeq?.Kill(true);
        rightSideSeq = leftSideSeq = null;
    }

    private void UpdateFlipcardsData(int direction)
    {
        // Without a manager both cards receive null and keep their names.
        var related = RelatedSpacesManager.IsInitialize ? RelatedSpacesManager.Instance : null;
        // The card that turns away first gets the neighbour and the one that turns in gets the
        // middle space. For 1 the right card leaves and the left arrives; otherwise the sides
        // swap.
        if (direction == 1)
        {
            rightUIView?.UpdateUI(related?.GetRightSpaceInfo());
            leftUIView?.UpdateUI(related?.GetMiddleSpaceInfo());
        }
        else
        {
            leftUIView?.UpdateUI(related?.GetLeftSpaceInfo());
            rightUIView?.UpdateUI(related?.GetMiddleSpaceInfo());
        }
    }

    protected override void Update()
    {
        // Out in the world the arrows pan the camera; the cards would turn over it.
        if (Enums.CurrentMode != Enums.Mode.Gallery) return;
        if (Engine.Input.GetKeyDown(RightKey)) SwitchRight();
        if (Engine.Input.GetKeyDown(LeftKey)) SwitchLeft();
    }
}

/// <summary>Turns a spinner in steps of <see cref="angle"/> every 0.2 s.</summary>
public sealed class LoaderAnimator : Component
{
    public const float StepSeconds = 0.2f;
    public float angle = 45;

    /// <summary>
    /// Seconds left until the next step; zero on enable makes the first Update turn at once.
    /// </summary>
    private float next;

    protected override void OnEnable() => next = 0;

    protected override void Update()
    {
        next -= Engine.Time.DeltaTime;
        if (next > 0) return;
        // Adding rather than assigning carries the overshoot on: -0.02 becomes 0.18, which keeps
        // the average pace.
        next += StepSeconds;
        // After a long frame the missed steps are dropped: -0.5 becomes -0.3, then a full 0.2, so
        // one Update turns once at most.
        if (next <= 0) next = StepSeconds;
        Transform.LocalRotation *= Rotations.Euler(0, 0, angle);
    }
}

/// <summary>Gives every dot of a loading indicator one colour of its table.</summary>
public sealed class LoaderColorSwitcher : Component
{
    [SetInScene] public Color[] colors = [];
    public Image[] circles = [];

    protected override void Awake() => circles = GetComponentsInChildren<Image>().ToArray();

    public void SwitchColors(int ind)
    {
        // An index outside the table leaves the dots as they are.
        if (ind < 0 || ind >= colors.Length) return;
        foreach (var c in circles) c.Color = colors[ind];
    }
}

/// <summary>The time read-out and the slider of a playing video.</summary>
public sealed class GalleryVideoPostTimeText : Component
{
    public Text? text;
    public VideoPlayer? videoPlayer;
    [SetInScene] public Slider? playbackSlider;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        videoPlayer = GetComponentInParent<VideoPlayer>();
    }

    protected override void Update()
    {
        if (videoPlayer is null) return;
        double time = videoPlayer.Time, length = videoPlayer.Length;
        if (text is not null) text.text = Format(time) + " / " + Format(length);
        // The slider takes a fraction, 30 of 120 seconds giving 0.25; a length of zero gives 0
        // instead of a division by zero.
        if (playbackSlider is not null) playbackSlider.Value = length > 0 ? (float)(time / length) : 0;
    }

    /// <summary>
    /// Negative times read as zero and fractions are cut off, so 75.9 gives 01:15.
    /// </summary>
    public static string Format(double seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
}
