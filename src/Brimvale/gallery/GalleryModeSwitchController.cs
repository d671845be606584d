using Brimvale.Platform;

namespace Brimvale;

/// <summary>Cycles the six backgrounds behind the corridor; the last one used is remembered as "GalleryMode".</summary>
public sealed class GalleryModeSwitchController : Component
{
    public const string GalleryModeKey = "GalleryMode";
    public const int ModeCount = 6;

    public sealed class ModeFunctions
    {
        public Action? OnEnter;
        public Action? OnExit;
    }

    public GalleriesManager? galleriesManager;
    public Camera? MainCamera;
    public SceneObject? GridPlane;
    public SceneObject? StartField;
    public SceneObject? movingLineParticle;
    public SceneObject? FxMesh01;
    public SceneObject? FxMesh02;
    public SceneObject? FxMesh03;

    public int galleryModeIndex = 3;
    public ModeFunctions[] galleryModes = [];

    private GalleriesManager? subscribed;

    protected override void Start()
    {
        galleryModes =
        [
            new() { OnEnter = MovingLinesOnEnter, OnExit = MovingLinesOnExit },
            new() { OnEnter = SimpleLineOnEnter },
            new() { OnEnter = HexGridOnEnter },
            new() { OnEnter = FxMesh01OnEnter, OnExit = FxMesh01OnExit },
            new() { OnEnter = FxMesh02OnEnter, OnExit = FxMesh02OnExit },
            new() { OnEnter = FxMesh03OnEnter, OnExit = FxMesh03OnExit },
        ];
        if (galleriesManager is null) return;
        subscribed = galleriesManager;
        subscribed.OnGalleryOpen += OnOpenGallery;
        subscribed.OnGalleryClose += OnGalleryClose;
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnGalleryOpen -= OnOpenGallery;
        subscribed.OnGalleryClose -= OnGalleryClose;
    }

    public void ChangeModeIndex() => SetModeIndex((galleryModeIndex + 1) % ModeCount);

    /// <summary>An index outside the six modes selects the first.</summary>
    public void SetModeIndex(int index)
    {
        Run(galleryModeIndex, m => m.OnExit);
        galleryModeIndex = index is >= 0 and < ModeCount ? index : 0;
        Run(galleryModeIndex, m => m.OnEnter);
    }

    public void OnOpenGallery()
    {
        var prefs = Engine.Preferences;
        SetModeIndex(prefs.HasKey(GalleryModeKey) ? prefs.GetInt(GalleryModeKey, galleryModeIndex) : galleryModeIndex);
    }

    public void OnGalleryClose()
    {
        GridPlane?.SetActive(false);
        Run(galleryModeIndex, m => m.OnExit);
        StartField?.SetActive(true);
        movingLineParticle?.SetActive(false);
        Engine.Preferences.SetInt(GalleryModeKey, galleryModeIndex);
    }

    private void Run(int index, Func<ModeFunctions, Action?> step)
    {
        if (index < 0 || index >= galleryModes.Length) return;
        SafeRaise.Each(step(galleryModes[index]), "GalleryModeSwitchController mode " + index);
    }

    public void MovingLinesOnEnter() { movingLineParticle?.SetActive(true); GridPlane?.SetActive(false); }
    public void MovingLinesOnExit() => movingLineParticle?.SetActive(false);
    public void SimpleLineOnEnter() => GridPlane?.SetActive(true);
    public void HexGridOnEnter() => GridPlane?.SetActive(true);
    public void FxMesh01OnEnter() => Mesh(FxMesh01, true);
    public void FxMesh01OnExit() => FxMesh01?.SetActive(false);
    public void FxMesh02OnEnter() => Mesh(FxMesh02, true);
    public void FxMesh02OnExit() => FxMesh02?.SetActive(false);
    public void FxMesh03OnEnter() => Mesh(FxMesh03, true);
    public void FxMesh03OnExit() => FxMesh03?.SetActive(false);

    private void Mesh(SceneObject? mesh, bool on)
    {
        GridPlane?.SetActive(false);
        mesh?.SetActive(on);
    }
}
