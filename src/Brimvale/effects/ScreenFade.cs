using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Full-screen colour fade whose alpha moves toward clear or toward full colour at a fixed rate of real time, laid
/// over its camera's view once that has drawn. Other cameras below its object get subordinate fades that mirror it.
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
    private Camera? view;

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
        view = GetComponent<Camera>();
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
            s.Lay();
        }
    }

    // Master and subordinates alike lay their colour over their own camera's picture, under the interface.
    protected override void LateUpdate() => Lay();

    private void Lay()
    {
        if (view is not null && view) view.OverlayColor = Material is null ? Color.clear : Color;
    }

    protected override void OnDisable()
    {
        if (view is not null && view) view.OverlayColor = Color.clear;
    }
}
