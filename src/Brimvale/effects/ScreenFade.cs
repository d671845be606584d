using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Full-screen colour fade whose alpha moves toward clear or toward full colour at a fixed rate of real time.
/// Other cameras below its object get subordinate fades that mirror it.
/// </summary>
public sealed class ScreenFade : Singleton<ScreenFade>
{
    public const string DEFAULT_MATERIAL = "Materials/ScreenFade";

    public Material? Material;
    public Color Color = new(0, 0, 0, 1);
    public float FadeTime = 100f;
    public float FadeToClearDelay = 0.5f;
    private bool isSubordinate;
    private readonly List<ScreenFade> subordinates = new();
    private float delayRemaining;
    private int direction = -1;
    private Image? overlay;

    public bool AllowFade { get; set; }

    public int Direction => direction;

    public bool IsSubordinate => isSubordinate;

    // A second fade never removes itself: the others are subordinates on other cameras.
    protected override void Awake()
    {
        if (!IsInitialize) base.Awake();
        AllowFade = true;
        // The plain colour material stands in for the DEFAULT_MATERIAL resource.
        Material ??= new Material { Name = DEFAULT_MATERIAL };
    }

    protected override void Start()
    {
        delayRemaining = FadeToClearDelay;
        foreach (var camera in GetComponentsInChildren<Camera>(true))
        {
            if (camera.SceneObject == SceneObject) continue;
            var sub = camera.SceneObject.AddComponent<ScreenFade>();
            sub.Material = Material;
            sub.Color = Color;
            sub.isSubordinate = true;
            subordinates.Add(sub);
        }
        if (!isSubordinate) overlay = CreateOverlay();
    }

    public void FadeToClear() => direction = -1;

    public void FadeToColor() => direction = 1;

    protected override void Update()
    {
        if (isSubordinate || !AllowFade) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        if (direction < 0)
        {
            delayRemaining -= dt;
            if (delayRemaining <= 0f) Color.a = MathF.Max(0f, Color.a - dt / FadeTime);
        }
        else if (direction > 0) Color.a = MathF.Min(1f, Color.a + dt / FadeTime);
        foreach (var s in subordinates)
        {
            s.Color = Color;
            s.direction = direction;
        }
    }

    // The quad over every camera is one image in the fade's colour, under every canvas as a camera's own quad is.
    protected override void LateUpdate()
    {
        if (overlay is not null && overlay) overlay.Color = Color;
    }

    private Image? CreateOverlay()
    {
        if (Material is null) return null;
        var o = new SceneObject(Engine, "ScreenFadeOverlay", Transform) { Hidden = true };
        o.AddComponent<Canvas>().SortingOrder = short.MinValue;
        var image = new SceneObject(Engine, "Fade", o.Transform).AddComponent<Image>();
        var rect = image.RectTransform;
        rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        rect.AnchorMax = new System.Numerics.Vector2(1, 1);
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        image.RaycastTarget = false;
        image.Color = Color;
        return image;
    }
}
