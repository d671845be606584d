/*
 * Swaps the sky, grid, particles or mesh behind the gallery, one mode at a time, from a table of
 * enter and exit steps built in Start. Opening the gallery reads the stored index and goes through
 * SetModeIndex, which leaves the current mode and enters the chosen one; the button takes the same
 * path with the next index. Closing leaves the mode, puts back the skybox captured in Start and
 * stores the index. These paths share galleryModeIndex, and steps run only once Start has filled
 * galleryModes.
 */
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

    [SetInScene] public Button? ChangeModeButton;
    [SetInScene] public GalleriesManager? galleriesManager;
    public Camera? MainCamera;
    [SetInScene] public SceneObject? GridPlane;
    [SetInScene] public SceneObject? StartField;
    [SetInScene] public Material? HexGridMaterial, SimpleLineMaterial;
    [SetInScene] public Material? SimpleLineGradientSkybox, HexGradientSkybox, movingLineSkybox;
    [SetInScene] public SceneObject? movingLineParticle;
    [SetInScene] public SceneObject? FxMesh01, FxMesh02, FxMesh03;
    [SetInScene] public Material? FxMeshSkybox01, FxMeshSkybox02, FxMeshSkybox03;
    [SetInScene] public LoaderColorSwitcher? loaderColorSwitcher;
    public Material? MainSkybox;

    public int galleryModeIndex = 3;
    public ModeFunctions[] galleryModes = [];

    /// <summary>
    /// The manager that Start hooked, kept apart from the public field so that OnDestroy unhooks
    /// the same one even if galleriesManager has been reassigned.
    /// </summary>
    private GalleriesManager? subscribed;

    protected override void Start()
    {
        // Taken before a mode can replace the sky; OnGalleryClose gives this one back.
        MainSkybox = RenderRegistry.Of(Engine).Skybox;
        if (ChangeModeButton is not null) ChangeModeButton.OnClick += ChangeModeIndex;
        // The position here is the index that is stored, so reordering changes what a saved number
        // selects, and the length must match ModeCount. The two grid modes need no exit, since
        // every enter step sets GridPlane on or off itself.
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
        if (ChangeModeButton is not null) ChangeModeButton.OnClick -= ChangeModeIndex;
        if (subscribed is null) return;
        subscribed.OnGalleryOpen -= OnOpenGallery;
        subscribed.OnGalleryClose -= OnGalleryClose;
    }

    /// <summary>
    /// Wraps at the end: from 5, (5 + 1) % 6 gives 0.
    /// </summary>
    public void ChangeModeIndex() => SetModeIndex((galleryModeIndex + 1) % ModeCount);

    /// <summary>An index outside the six modes selects the first.</summary>
    public void SetModeIndex(int index)
    {
        // Leaving comes first because the old and new index can be equal, as on reopening: an exit
        // after the enter would hide the mesh just shown.
        Run(galleryModeIndex, m => m.OnExit);
        galleryModeIndex = index is >= 0 and < ModeCount ? index : 0;
        Run(galleryModeIndex, m => m.OnEnter);
    }

    public void OnOpenGallery()
    {
        var prefs = Engine.Preferences;
        // Without a stored value the current index is used, which starts at 3.
        int i = prefs.HasKey(GalleryModeKey) ? prefs.GetInt(GalleryModeKey, galleryModeIndex) : galleryModeIndex;
        SetModeIndex(i);
        loaderColorSwitcher?.SwitchColors(i);
    }

    public void OnGalleryClose()
    {
        GridPlane?.SetActive(false);
        Run(galleryModeIndex, m => m.OnExit);
        StartField?.SetActive(true);
        movingLineParticle?.SetActive(false);
        RenderRegistry.Of(Engine).Skybox = MainSkybox;
        Engine.Preferences.SetInt(GalleryModeKey, galleryModeIndex);
    }

    private void Run(int index, Func<ModeFunctions, Action?> step)
    {
        // Before Start the table is empty, so SetModeIndex records an index but no step runs.
        if (index < 0 || index >= galleryModes.Length) return;
        SafeRaise.Each(step(galleryModes[index]), "GalleryModeSwitchController mode " + index);
    }

    public void MovingLinesOnEnter()
    {
        movingLineParticle?.SetActive(true);
        Sky(movingLineSkybox);
        GridPlane?.SetActive(false);
    }

    public void MovingLinesOnExit() => movingLineParticle?.SetActive(false);
    public void SimpleLineOnEnter() => Grid(SimpleLineGradientSkybox, SimpleLineMaterial);
    public void HexGridOnEnter() => Grid(HexGradientSkybox, HexGridMaterial);
    public void FxMesh01OnEnter() => Mesh(FxMesh01, FxMeshSkybox01);
    public void FxMesh01OnExit() => FxMesh01?.SetActive(false);
    public void FxMesh02OnEnter() => Mesh(FxMesh02, FxMeshSkybox02);
    public void FxMesh02OnExit() => FxMesh02?.SetActive(false);
    public void FxMesh03OnEnter() => Mesh(FxMesh03, FxMeshSkybox03);
    public void FxMesh03OnExit() => FxMesh03?.SetActive(false);

    private void Grid(Material? sky, Material? material)
    {
        GridPlane?.SetActive(true);
        Sky(sky);
        if (material is not null && GridPlane?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }

    private void Mesh(SceneObject? mesh, Material? sky)
    {
        GridPlane?.SetActive(false);
        Sky(sky);
        mesh?.SetActive(true);
    }

    /// <summary>Every mode's sky; the camera clears to it.</summary>
    private void Sky(Material? sky)
    {
        RenderRegistry.Of(Engine).Skybox = sky;
        if ((MainCamera ?? Camera.main) is { } cam) cam.ClearFlags = CameraClearFlags.Skybox;
    }
}
