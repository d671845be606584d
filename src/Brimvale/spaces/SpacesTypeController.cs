using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Switches the spaces world between normal and buy mode: the app mode, the camera's chain of zooms, the swap of
/// the spaces grid loader for the buy-mode loader, the host's exploration mode, and the two mode events.
/// </summary>
public sealed class SpacesTypeController : Component
{
    public enum SpcaesMode { NormalMode = 0, BuyMode = 1 }

    public const float BuyModeDefaultZoom = 100f;
    public const float BuyModeMinZoom = 200f;
    public const float CameraTweenAnimation = 0.90000004f;
    private const float BlockSize = 20f;
    private const float BlockOffset = 15f;

    public static SpcaesMode currentMode { get; private set; }

    public static event Action<SpcaesMode>? OnModeChangeStart;
    public static event Action<SpcaesMode>? OnModeChangeEnd;

    public SpacesGridLoader? SpacesGridLoader;
    public GridLoader? BuyModeGridLoader;
    public FiltersController? filtersController;
    public PerSpacePostsDataLoader? PostsDataLoader;
    public InfiniteStarfieldEffect? starfield;
    public SceneObject? HeatmapIndicator;
    public Transform? HeatmapIndicatorLayout;
    public Template? HeatmapIndicatorColorBlock;
    [SetInScene] public SceneObject? FloatingActionMenu;
    [SetInScene] public SceneObject? ShowPostsButton;
    [SetInScene] public SceneObject? HidePostsButton;
    [SetInScene] public SceneObject? PostsBtnBG;
    [SetInScene] public SceneObject? BuyButton;
    [SetInScene] public SceneObject? BuyButtonBG;
    [SetInScene] public SceneObject? CloseButton;
    [SetInScene] public SceneObject? CloseButtonBG;
    [SetInScene] public SceneObject? PostsTracker;
    [SetInScene] public SceneObject? enviromentObjects;
    [SetInScene] public SceneObject? BrimvaleEffect;
    public SceneObject? HeatmapIcons;
    [SetInScene] public SceneObject? animatedUI;
    [SetInScene] public SceneObject? BuySpacesButtons;
    public float zoomInNormalMode;
    private bool listening;
    private Routine? pricePanelWait;

    public SpcaesMode Mode => currentMode;

    /// <summary>
    /// From the start of a switch that moves the camera until its camera choreography ends: what starts a camera
    /// move meanwhile would stop the switch's zooms halfway and leave the world between the modes.
    /// </summary>
    public bool IsSwitching { get; private set; }

    public static SpcaesMode GetCurrentMode() => currentMode;

    protected override void Start()
    {
        currentMode = SpcaesMode.NormalMode;
        zoomInNormalMode = CameraZ;
        SwitchToNormalMode();
        WaitForLegend();
    }

    /// <summary>One swatch per band, in band order, under the legend's row.</summary>
    public void SetHeatmapLegend(List<BlockRatioData> data)
    {
        if (HeatmapIndicatorLayout is null || HeatmapIndicatorColorBlock is null) return;
        foreach (var band in data)
        {
            var colour = HtmlColor.TryParse(band.color, out var c) ? c : Color.clear;
            var swatch = Engine.Instantiate(HeatmapIndicatorColorBlock, HeatmapIndicatorLayout);
            if (swatch.GetComponentInChildren<Image>(true) is { } image) image.Color = colour;
            swatch.SetActive(true);
        }
    }

    // The bands come with the first metrics reply the source hands to a listener; the legend is made from them once.
    private void WaitForLegend()
    {
        var source = RatioColorWebsocketDataSource.Instance;
        void Once(List<BlockRatioData> bands)
        {
            source.RemoveListener(Once);
            if (this) SetHeatmapLegend(bands);
        }
        source.AddListener(Once);
        source.Request();
    }

    protected override void OnEnable()
    {
        Listen(true);
        GalleryWorldSwitcher.OnEnterGallery += SwitchTakenOver;
    }

    protected override void OnDisable()
    {
        Listen(false);
        GalleryWorldSwitcher.OnEnterGallery -= SwitchTakenOver;
    }

    // A gallery opened during a switch stops the switch's zooms for its own camera: no end of them is to come.
    private void SwitchTakenOver() => IsSwitching = false;

    protected override void OnDestroy() => Enums.CurrentMode = Enums.Mode.Normal;

    public void ToggleSpacesType()
    {
        if (currentMode != SpcaesMode.NormalMode) SwitchToNormalMode();
        else SwitchToBuyMode();
        RaiseStart(currentMode);
    }

    public void SwitchToBuyMode()
    {
        // Asked again, the switch would take the buy-mode depth for the one to come back to.
        if (currentMode == SpcaesMode.BuyMode) return;
        // Asked by the host while a gallery shows: the heat map is reached from the world, not from the corridor.
        GalleryWorldSwitcher.CloseIfOpen();
        Enums.CurrentMode = Enums.Mode.Buy;
        HeatmapIndicator?.SetActive(true);
        currentMode = SpcaesMode.BuyMode;
        IsSwitching = true;
        RaiseStart(SpcaesMode.BuyMode);
        if (CameraFreeLook.IsInitialize)
        {
            var look = CameraFreeLook.Instance;
            look.UpDownTween(0.54f, look.Deactivate);
        }
        ShowPricePanelWhenTilesArrive();
        var rig = Rig;
        rig?.SwitchType(MoveAndZoomType.MoveAndZoom2D);
        CameraLimits.MinZoom = CameraLimits.minZoom + BuyModeDefaultZoom;
        zoomInNormalMode = CameraZ;
        if (rig is null)
        {
            EnterBuyMode();
            RaiseEnd(SpcaesMode.BuyMode);
            return;
        }
        rig.ZoomTo(CameraZ - 50f, 0.54f, () =>
        {
            // The pull-back goes past the raised far limit; the limit follows it so the zoom reaches its value.
            float pullBack = -(CameraLimits.minZoom + BuyModeDefaultZoom);
            CameraLimits.MinZoom = -pullBack;
            rig.ZoomTo(pullBack, 0.36f, () =>
            {
                BaseCamera.baseZoom.SetZoom(-80f);
                rig.ZoomTo(-100f, 0.4f, () =>
                {
                    rig.CacheSettings();
                    rig.Settings.ZoomScaleFactor = 1.4f;
                    RaiseEnd(SpcaesMode.BuyMode);
                });
                EnterBuyMode();
            });
        });
    }

    public void SwitchToNormalMode() => SwitchToNormalMode(null);

    public void SwitchToNormalMode(Action? onComplete)
    {
        // A gallery opens over normal mode: switched "back", it would lose its camera and keep its panels.
        if (Enums.CurrentMode == Enums.Mode.Gallery && currentMode == SpcaesMode.NormalMode)
        {
            onComplete?.Invoke();
            return;
        }
        if (AppManager.IsInitialize) AppManager.Instance.dataContainer.IsUserGoingToBuy = false;
        var previous = Enums.CurrentMode;
        Enums.CurrentMode = Enums.Mode.Normal;
        HeatmapIndicator?.SetActive(false);
        HeatmapIcons?.SetActive(false);
        if (TilemapHeatmap.Heatmap is { } heatmap) heatmap.ClearAllTiles();
        filtersController?.changeToNormalMode(0);
        currentMode = SpcaesMode.NormalMode;
        bool returning = previous != Enums.Mode.Normal && BaseCamera.IsInitialize && Rig is not null;
        IsSwitching = returning;
        RaiseStart(SpcaesMode.NormalMode);
        if (returning) ReturnCamera(onComplete);
        if (starfield is not null && starfield) starfield.Play();
        SetActive(true, BuyButton, BuyButtonBG);
        SetActive(false, CloseButton, CloseButtonBG, ShowPostsButton);
        // The posts come back, so their hide control does; buy mode hid it and nothing else would show it.
        SetActive(true, HidePostsButton, PostsBtnBG);
        if (PostsDataLoader is not null && PostsDataLoader) PostsDataLoader.HidePosts(false);
        // The trackers come back with the rest of the normal world; nothing else would show them again.
        SetActive(true, enviromentObjects, PostsTracker);
        SetUIState(true);
        SetActive(true, BrimvaleEffect, FloatingActionMenu);
        if (GetComponent<BuyModesController>() is { } buyModes) buyModes.RefreshModes();
        if (SpacesGridLoader is not null && SpacesGridLoader) SpacesGridLoader.Enabled = true;
        if (BuyModeGridLoader is not null && BuyModeGridLoader)
        {
            BuyModeGridLoader.Enabled = false;
            BuyModeGridLoader.CleanGrid();
        }
    }

    // Leaving buy mode clears every tile, so on each entry the block under the camera is drawn only when its answer
    // comes; the panel opens then, or at once when the block is already drawn.
    private void ShowPricePanelWhenTilesArrive()
    {
        StopCoroutine(pricePanelWait);
        pricePanelWait = null;
        if (BlockUnderCameraDrawn()) SendBlockPosition((int)BlockSize);
        else if (TilemapHeatmap.Heatmap is not null && BaseCamera.IsInitialize) pricePanelWait = StartCoroutine(WaitForBlockUnderCamera());
    }

    private IEnumerator WaitForBlockUnderCamera()
    {
        while (currentMode == SpcaesMode.BuyMode && TilemapHeatmap.Heatmap is not null && !BlockUnderCameraDrawn()) yield return null;
        pricePanelWait = null;
        if (currentMode == SpcaesMode.BuyMode) SendBlockPosition((int)BlockSize);
    }

    private static bool BlockUnderCameraDrawn() =>
        TilemapHeatmap.Heatmap is { } heatmap && BaseCamera.IsInitialize && heatmap.GetTile(BaseCamera.MainCamera.Transform.Position) is not null;

    /// <summary>The price panel of the block under the camera.</summary>
    public void SendBlockPosition(int blockSize)
    {
        if (TilemapHeatmap.Heatmap is not { } heatmap || !BaseCamera.IsInitialize) return;
        var block = heatmap.GetNearestBlockToPoint(BaseCamera.MainCamera.Transform.Position);
        var screen = BaseCamera.MainCamera.WorldToScreenPoint(block);
        heatmap.ShowPriceBlock(new System.Numerics.Vector2(screen.X, Engine.Input.ScreenSize.Y - screen.Y));
    }

    public void FilterSpaceButtonTrigger() => BridgesHandler.Instance.SelectSpaceFilter();

    public void CreateNewPost() => BridgesHandler.Instance.CreateNewPost();

    public void TutorialButtonTrigger() => BridgesHandler.Instance.OpenTutorialVideo();

    private static void SetActive(bool on, params SceneObject?[] objects)
    {
        foreach (var o in objects)
            if (o is not null && o) o.SetActive(on);
    }

    /// <summary>Every direct child of the normal-mode controls except the buy buttons.</summary>
    public void SetUIState(bool on)
    {
        if (animatedUI is null) return;
        foreach (var child in animatedUI.Transform.Children)
        {
            if (child.SceneObject != BuySpacesButtons) child.SceneObject.SetActive(on);
        }
    }

    internal static void ResetStatics()
    {
        OnModeChangeStart = null;
        OnModeChangeEnd = null;
        currentMode = SpcaesMode.NormalMode;
    }

    private static MoveAndZoom? Rig => MoveAndZoom.IsInitialize ? MoveAndZoom.Instance : null;

    private static float CameraZ => BaseCamera.IsInitialize ? BaseCamera.Depth : 0f;

    private void EnterBuyMode()
    {
        if (BaseCamera.IsInitialize) CameraLimits.MaxZoom = BaseCamera.MainCamera.GetZoom(BlockSize + BlockOffset);
        CameraLimits.MinZoom = BuyModeMinZoom;
        if (starfield is not null && starfield) starfield.Stop();
        SetActive(false, ShowPostsButton, HidePostsButton, BuyButton, BuyButtonBG, PostsBtnBG);
        SetActive(true, CloseButton, CloseButtonBG);
        if (PostsDataLoader is not null && PostsDataLoader) PostsDataLoader.HidePosts(true);
        SetActive(false, PostsTracker, enviromentObjects, BrimvaleEffect);
        SetUIState(false);
        Listen(false);
        Listen(true);
        if (TilemapHeatmap.Heatmap is { } heatmap) heatmap.IsRendering = true;
        HeatmapIcons?.SetActive(true);
        filtersController?.changeToBuyMode(1);
        if (SpacesGridLoader is not null && SpacesGridLoader)
        {
            SpacesGridLoader.CleanGrid();
            SpacesGridLoader.Enabled = false;
        }
        if (BuyModeGridLoader is not null && BuyModeGridLoader) BuyModeGridLoader.Enabled = true;
    }

    private void ReturnCamera(Action? onComplete)
    {
        if (!BaseCamera.IsInitialize || Rig is not { } rig) return;
        BaseCamera.Instance.SetLimitsToDefault();
        CameraLimits.MinZoom = CameraLimits.minZoom + BuyModeDefaultZoom;
        BaseCamera.baseZoom.SetZoom(-(CameraLimits.minZoom - BuyModeDefaultZoom));
        rig.ZoomTo(zoomInNormalMode, CameraTweenAnimation, () =>
        {
            BaseCamera.Instance.SetLimitsToDefault();
            rig.SwitchType(MoveAndZoomType.MoveAndZoomFreeRoaming);
            rig.RestoreSettings();
            RaiseEnd(SpcaesMode.NormalMode);
            onComplete?.Invoke();
        });
        StartCoroutine(FreeLookBack());
    }

    private static System.Collections.IEnumerator FreeLookBack()
    {
        yield return new WaitForSeconds(0.54f);
        if (!CameraFreeLook.IsInitialize) yield break;
        var look = CameraFreeLook.Instance;
        look.Activate();
        look.CenterTween(0.6f, null);
    }

    private void Listen(bool on)
    {
        if (on == listening || !BaseCamera.IsInitialize) return;
        listening = on;
        if (on) BaseCamera.baseZoom.OnZoomed += OnZoomed;
        else BaseCamera.baseZoom.OnZoomed -= OnZoomed;
    }

    private void OnZoomed(MoveAndZoom.ZoomType type, float delta)
    {
        if (currentMode == SpcaesMode.BuyMode) filtersController?.ShouldLoadSpaces(CameraZ >= -50f);
    }

    private static void RaiseStart(SpcaesMode mode) => SafeRaise.Each(OnModeChangeStart, mode, "SpacesTypeController OnModeChangeStart");

    private void RaiseEnd(SpcaesMode mode)
    {
        IsSwitching = false;
        SafeRaise.Each(OnModeChangeEnd, mode, "SpacesTypeController OnModeChangeEnd");
    }
}
