/*
 * Three kinds of post that differ in how they are placed and when they are seen. The square one
 * follows its world point across a canvas and sizes itself by camera height. The hologram and
 * holoscan stand in the world and each frame compare their distance from the camera with a band,
 * telling their parts to show or hide; the parts ignore repeated calls. In LoadImage the base call
 * comes first, because the texture and video flag are used after it. Holoscan posts also share a
 * static count that lets one of them at a time light its space's infographic.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A post drawn as a square on the interface canvas, over its world point, larger as the camera comes down.</summary>
public sealed class SquarePost : Post
{
    public RawImage? PostImage;
    public Image? VideoIcon;
    public CanvasGroup? canvasG;
    private RectTransform? parentCanvasRect;
    private RectTransform? myRect;
    private AspectRatioFitter? aspectRatioFitter;
    private Canvas? canvas;

    protected override void Awake()
    {
        base.Awake();
        aspectRatioFitter = SceneObject.GetComponentInChildren<AspectRatioFitter>();
        myRect = GetComponent<RectTransform>();
    }

    protected override void Start()
    {
        // Searches upward from the parent. Without a parent or canvas the rect stays null and
        // UpdatePosition leaves the post where it is.
        canvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
        parentCanvasRect = canvas?.GetComponent<RectTransform>() ?? canvas?.SceneObject.AddComponent<RectTransform>();
    }

    protected override void Update()
    {
        base.Update();
        // Runs after the base update, so the group gets the alpha as it stands in this frame.
        if (canvasG is not null) canvasG.Alpha = colorAlpha;
    }

    public override void LoadImage(int width, int height)
    {
        base.LoadImage(width, height);
        if (PostImage is null) return;
        // The negative Y scale turns the picture over vertically; the icon is a separate object
        // and stays upright.
        PostImage.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        PostImage.Texture = postTexture;
        // The cast comes before the division, so 1920 by 1080 gives about 1.78 and not the whole
        // number 1.
        if (aspectRatioFitter is not null) aspectRatioFitter.AspectRatio = (float)width / height;
        if (VideoIcon is not null) VideoIcon.Enabled = isVideo;
    }

    public override void UpdatePosition()
    {
        if (myRect is null || parentCanvasRect is null) return;
        myRect.AnchoredPosition = parentCanvasRect.WorldToCanvasPosition(BaseCamera.MainCamera, worldPosition);
    }

    public override void UpdateScale()
    {
        float z = MathF.Abs(BaseCamera.MainCamera.Transform.Position.Z);
        // Camera height 5 or less gives 1, 30 gives 0.5 and 55 or more gives 0. The size is then
        // 1.5, 1.0 or 0.5, times the post's random scaler.
        float factor = Mathf.Clamp01((z - 5f) / -50f + 1f);
        Transform.LocalScale = Vector3.One * (Mathf.Lerp(0.5f, 1.5f, factor) * randomScaler);
    }

    public override void SetSpecial(bool isSpecial) { }

    /// <summary>
    /// Worked out from the rect on each read, so there is nothing to store and the setter ignores
    /// its value.
    /// </summary>
    public override bool IsVisible
    {
        get => myRect is not null && myRect.IsVisibleFrom(BaseCamera.MainCamera);
        set { }
    }
}

/// <summary>A 3D post body with two rings, shown only within a band of distances from the camera.</summary>
public sealed class HologramPost : Post
{
    public const float NearestShown = 10f;
    public PostBodyController? bodyController;
    public PostRingController? ring1Cont;
    public PostRingController? ring2Cont;
    public float maxPostDistance = 30f;

    protected override void Start()
    {
        // The parts collapse themselves in their own Awake, and Hide returns at once for a part
        // that has not been shown.
        bodyController?.Hide();
        ring1Cont?.Hide();
        ring2Cont?.Hide();
    }

    protected override void Update()
    {
        base.Update();
        float d = Vector3.Distance(BaseCamera.MainCamera.Transform.Position, Transform.Position);
        // The near end is excluded and the far end included: at 10 the post is hidden, at 10.1 and
        // 30 shown, at 30.1 hidden again.
        bool show = d > NearestShown && d <= maxPostDistance;
        if (show)
        {
            bodyController?.Show();
            ring1Cont?.Show();
            ring2Cont?.Show();
        }
        else
        {
            bodyController?.Hide();
            ring1Cont?.Hide();
            ring2Cont?.Hide();
        }
    }

    public override void LoadImage(int width, int height)
    {
        base.LoadImage(width, height);
        // Set after the base call, so white is what remains whatever colour was there before.
        dominantColor = Color.white;
        bodyController?.SetPostType(isVideo);
        bodyController?.ApplyPostImage(postTexture);
    }

    public override void UpdatePosition() => Transform.Position = worldPosition;

    /// <summary>
    /// Size is left to the tweens on the body and rings, which work on child objects and not on
    /// this root.
    /// </summary>
    public override void UpdateScale() { }
}

/// <summary>
/// A 3D post body with two pulsing markers and a looping trail; looked at head-on from close by it lights its
/// space's infographic, one post in the scene at a time.
/// </summary>
public sealed class HoloscanPost : Post
{
    public const float NearestShown = 10f;
    /// <summary>
    /// Claim shared between holoscan posts: 0 means free, 1 means that the post whose
    /// infographicDisplayed is true holds it.
    /// </summary>
    public static int totalInfoDisplayed;
    public PostTrailController? trail;
    public PostBodyController? bodyController;
    public Pulser? bottomPulser;
    public Pulser? topPulser;
    public float maxPostDistance = 30f;
    public float infoDistance = 25f;
    /// <summary>
    /// Cosine of the widest allowed angle between gaze and post; 0.98 is about 11.5 degrees.
    /// </summary>
    public float desiredDotValue = 0.98f;
    private bool infographicDisplayed;
    private Transform? gazer;

    public bool InfographicDisplayed => infographicDisplayed;

    protected override void Awake()
    {
        base.Awake();
        // One draw from 0 up to 1 serves both markers, so the pair stays in step while other posts
        // get their own delay.
        float delay = Random.Shared.NextSingle();
        if (bottomPulser is not null) bottomPulser.Delay = delay;
        if (topPulser is not null) topPulser.Delay = delay;
    }

    protected override void Start()
    {
        bodyController?.Hide();
        if (MySpace is { SpaceEntity: { } space } owner)
        {
            // Coolness 0 or 1 takes the normal colour, 2 and above the special one. Without a
            // space or its entity the parts keep the colours they have.
            var colour = space.coolness < 2 ? owner.NormalSpaceColor : owner.SpecialSpaceColor;
            bottomPulser?.SetColor(colour);
            topPulser?.SetColor(colour);
            trail?.SetColor(colour);
        }
        gazer = BaseCamera.MainCamera.Transform;
    }

    protected override void Update()
    {
        base.Update();
        gazer ??= BaseCamera.MainCamera.Transform;
        float d = Vector3.Distance(gazer.Position, Transform.Position);
        var space = MySpace;
        // Beyond the null test, the object's own bool conversion is asked before its scene object
        // is touched.
        bool spaceActive = space is not null && space && space.SceneObject.ActiveInHierarchy;
        if (d > NearestShown && d <= maxPostDistance)
        {
            bodyController?.Show();
            bottomPulser?.Expand();
            topPulser?.Expand();
            trail?.Play();
            // Both directions have length one, so their dot product is the cosine of the angle
            // between them: 1 when looked at head-on, 0 from the side.
            var toPost = Vector3.Normalize(Transform.Position - gazer.Position);
            float dot = Vector3.Dot(toPost, gazer.Forward);
            if (spaceActive && d <= infoDistance && dot > desiredDotValue)
            {
                // Taken only while no post holds the claim. A holder skips this and keeps its
                // infographic until it looks away, goes past infoDistance or its space turns
                // inactive.
                if (!infographicDisplayed && totalInfoDisplayed == 0)
                {
                    totalInfoDisplayed = 1;
                    space!.SetQuadsActivity(true);
                    infographicDisplayed = true;
                }
            }
            else if (infographicDisplayed) FreeInfographic(space);
            return;
        }
        bodyController?.Hide();
        bottomPulser?.Collapse();
        topPulser?.Collapse();
        trail?.Pause();
        if (spaceActive) space!.SetQuadsActivity(false);
        // The claim is given back even when the space is inactive or gone; otherwise the count
        // would stay at 1 and no post could light an infographic again.
        if (infographicDisplayed)
        {
            totalInfoDisplayed--;
            infographicDisplayed = false;
        }
    }

    /// <summary>
    /// Called only by the post holding the claim, which keeps the count from dropping below zero.
    /// </summary>
    private void FreeInfographic(SpaceObject? space)
    {
        totalInfoDisplayed--;
        space?.SetQuadsActivity(false);
        infographicDisplayed = false;
    }

    public override void LoadImage(int width, int height)
    {
        base.LoadImage(width, height);
        dominantColor = Color.white;
        if (bodyController is null) return;
        bodyController.SetPostType(isVideo);
        bodyController.ApplyPostImage(postTexture);
    }

    public override void UpdatePosition() => Transform.Position = worldPosition;

    public override void UpdateScale() { }

    /// <summary>
    /// Static state outlives the posts, so a leftover claim has to be cleared from outside.
    /// </summary>
    internal static void ResetStatics() => totalInfoDisplayed = 0;
}
