/*
 * Lets the user change the corridor's look and applies it. The view holds the current settings
 * record: each slider, toggle or colour pick writes one value into it and raises OnSettingsChanged
 * with the whole record, which the controller's UpdateSettings turns into star field, camera and
 * grid values. A colour goes through Pick, which swaps panels and waits for a swatch. The
 * controller fills the view from the repository in Start, applies the repository's record when the
 * gallery opens, and hands it the view's record on closing.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The look settings panel: star field, background colour, and the grid's colours, thickness, spacing and fade.</summary>
public sealed class GallerySettingsView : Singleton<GallerySettingsView>
{
    public sealed class MainPanel
    {
        public RectTransform? transform;
        public Toggle? StartFieldToggle;
        public Button? GridSettingsButton, BackGroundColorButton, SwitchModeButton, CloseButton;
    }

    public sealed class ColorButton
    {
        public Button? button;
        public Color color;
    }

    public sealed class ColorPanel
    {
        public RectTransform? transform;
        public ColorButton[] ColorButtons = [];
    }

    public sealed class GridPanel
    {
        public RectTransform? transform;
        public Button? BaseColorButton, LineColorButton, HighlightColorButton, BackButton;
        public Slider? LineThicknessSlider, GridSpacingSlider, MinDistanceSlider, MaxDistanceSlider;
    }

    [SetInScene] public Button? settingsButton;
    public MainPanel mainPanel = new();
    public ColorPanel colorPanel = new();
    public GridPanel gridPanel = new();
    public GallerySettingsData data = GallerySettingsData.defaultData;

    public event Action? OnModeChange;
    public event Action<GallerySettingsData>? OnSettingsChanged;
    /// <summary>
    /// What the next swatch press does; null while no pick is waiting, when a press has no effect.
    /// </summary>
    private Action<Color>? onColorPick;

    public bool PickInProgress => onColorPick is not null;

    protected override void Start()
    {
        On(settingsButton, OpenMainPanel);
        if (mainPanel.StartFieldToggle is { } toggle) toggle.OnValueChanged += SetStartFieldActive;
        On(mainPanel.BackGroundColorButton, PickbackgroundColor);
        On(mainPanel.GridSettingsButton, OpenGridSettings);
        On(mainPanel.CloseButton, CloseMainPanel);
        // The event is read at each press, so handlers added after Start are raised too.
        On(mainPanel.SwitchModeButton, () => SafeRaise.Each(OnModeChange, "GallerySettingsView OnModeChange"));
        On(gridPanel.BaseColorButton, PickGridBaseColor);
        On(gridPanel.LineColorButton, PickGridLineColor);
        On(gridPanel.HighlightColorButton, PickGridHighlightColor);
        On(gridPanel.BackButton, BackFromGridSettings);
        Slide(gridPanel.GridSpacingSlider, ChangeGirdSpacing);
        Slide(gridPanel.LineThicknessSlider, ChangeGirdLineThickness);
        Slide(gridPanel.MinDistanceSlider, ChangeGirdMinDistance);
        Slide(gridPanel.MaxDistanceSlider, ChangeGirdMaxDistance);
        foreach (var swatch in colorPanel.ColorButtons)
        {
            if (swatch.button is null) continue;
            // The colour panel is closed when the view starts.
            var images = swatch.button.GetComponentsInChildren<Image>(includeInactive: true);
            // The second image found supplies the colour; with fewer than two, the colour already
            // set stays.
            if (images.Length > 1) swatch.color = images[1].Color;
            var picked = swatch;
            swatch.button.OnClick += () => onColorPick?.Invoke(picked.color);
        }
    }

    private static void On(Button? button, Action action)
    {
        if (button is not null) button.OnClick += action;
    }

    private static void Slide(Slider? slider, Action<float> action)
    {
        if (slider is not null) slider.OnValueChanged += action;
    }

    public GallerySettingsData ReadSettings() => data;

    /// <summary>
    /// Takes over a record and shows it in the controls without notifying, so loading settings does
    /// not come back as a change through OnSettingsChanged. The colours have no control to update.
    /// </summary>
    public void WriteSettings(GallerySettingsData settings)
    {
        data = settings;
        mainPanel.StartFieldToggle?.SetIsOnWithoutNotify(settings.StarFieldEnable);
        gridPanel.LineThicknessSlider?.SetValueWithoutNotify(settings.GridLineThickness);
        gridPanel.GridSpacingSlider?.SetValueWithoutNotify(settings.GridSpacing);
        gridPanel.MinDistanceSlider?.SetValueWithoutNotify(settings.GridMinDistance);
        gridPanel.MaxDistanceSlider?.SetValueWithoutNotify(settings.GridMaxDistance);
    }

    public bool MainPanelOpen => Open(mainPanel.transform);
    public bool ColorPanelOpen => Open(colorPanel.transform);
    public bool GridPanelOpen => Open(gridPanel.transform);

    /// <summary>
    /// Reads the panel's own switch, so a panel under an inactive parent still counts as open. A
    /// missing panel counts as closed.
    /// </summary>
    private static bool Open(RectTransform? panel) => panel is not null && panel.SceneObject.ActiveSelf;

    private static void Show(RectTransform? panel, bool show) => panel?.SceneObject.SetActive(show);

    public void OpenMainPanel() => Show(mainPanel.transform, true);
    public void CloseMainPanel() => Show(mainPanel.transform, false);
    public void OpenColorPanel() => Show(colorPanel.transform, true);
    public void CloseColorPanel() => Show(colorPanel.transform, false);

    /// <summary>
    /// The grid panel replaces the main one; BackFromGridSettings is the way back.
    /// </summary>
    public void OpenGridSettings()
    {
        Show(gridPanel.transform, true);
        CloseMainPanel();
    }

    public void CloseGridPanel() => Show(gridPanel.transform, false);

    public void BackFromGridSettings()
    {
        CloseGridPanel();
        OpenMainPanel();
    }

    public void PickbackgroundColor() => Pick(false, c => data.BackgroundColor = Rgba(c));
    public void PickGridBaseColor() => Pick(true, c => data.GridBaseColor = Rgba(c));
    public void PickGridLineColor() => Pick(true, c => data.GridLineColor = Rgba(c));
    public void PickGridHighlightColor() => Pick(true, c => data.GridHighlightColor = Rgba(c));

    private static ColorRGBA Rgba(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>The colour panel takes the place of the panel the pick came from until a colour is pressed.</summary>
    private void Pick(bool fromGrid, Action<Color> store)
    {
        // Runs on a swatch press. The value is stored before Changed so listeners get it, and the
        // callback is cleared last, so PickInProgress stays true while they run. Starting another
        // pick before a press replaces this one, and no colour is stored for it.
        onColorPick = c =>
        {
            store(c);
            Changed();
            CloseColorPanel();
            // Returns to where the pick began: the background colour to the main panel, the three
            // grid colours to the grid panel.
            if (fromGrid) OpenGridSettings();
            else OpenMainPanel();
            onColorPick = null;
        };
        if (fromGrid) CloseGridPanel();
        else CloseMainPanel();
        OpenColorPanel();
    }

    /// <summary>
    /// Listeners get the whole record for each value the slider reports, so they need not know
    /// which setting moved.
    /// </summary>
    public void ChangeGirdLineThickness(float v) { data.GridLineThickness = v; Changed(); }
    public void ChangeGirdSpacing(float v) { data.GridSpacing = v; Changed(); }
    public void ChangeGirdMinDistance(float v) { data.GridMinDistance = v; Changed(); }
    public void ChangeGirdMaxDistance(float v) { data.GridMaxDistance = v; Changed(); }
    public void SetStartFieldActive(bool on) { data.StarFieldEnable = on; Changed(); }

    private void Changed() => SafeRaise.Each(OnSettingsChanged, data, "GallerySettingsView OnSettingsChanged");
}

/// <summary>Applies the look settings to the camera, the star field and the grid, and keeps them in the settings file.</summary>
public sealed class GallerySettingsController : Component
{
    [SetInScene] public GallerySettingsView? view;
    [SetInScene] public GalleriesManager? galleriesManager;
    [SetInScene] public SceneObject? GridPlane;
    [SetInScene] public SceneObject? StartField;
    public GallerySettingRepo? repo;

    private GalleriesManager? subscribed;

    protected override void Start()
    {
        repo = new GallerySettingRepo();
        repo.SetToDefault();
        // Gives the scene its default look before the gallery is first opened.
        UpdateSettings(GallerySettingsData.defaultData);
        if (view is not null)
        {
            view.OnSettingsChanged += UpdateSettings;
            // WriteSettings is silent, so this fills the controls without applying the record;
            // OnOpenGallery applies it.
            view.WriteSettings(repo.GetData());
        }
        subscribed = galleriesManager;
        if (subscribed is null) return;
        subscribed.OnGalleryClose += OnGalleryClose;
        subscribed.OnGalleryOpen += OnOpenGallery;
    }

    protected override void OnDestroy()
    {
        if (view is not null) view.OnSettingsChanged -= UpdateSettings;
        if (subscribed is null) return;
        subscribed.OnGalleryClose -= OnGalleryClose;
        subscribed.OnGalleryOpen -= OnOpenGallery;
    }

    /// <summary>
    /// Each part is applied by itself, so a missing star field, camera or grid does not stop the
    /// others.
    /// </summary>
    public void UpdateSettings(GallerySettingsData data)
    {
        StartField?.SetActive(data.StarFieldEnable);
        if (Camera.main is { } cam) cam.BackgroundColor = data.BackgroundColor.ToColor();
        // The material is looked up on each call, so the values go to the one the renderer holds
        // at that moment.
        if (GridPlane?.GetComponent<MeshRenderer>()?.Material is { } material) ApplyGrid(material, data);
    }

    /// <summary>The grid program's seven properties from a settings record.</summary>
    public static void ApplyGrid(Material material, GallerySettingsData data)
    {
        // The names must match the grid program's own, including their mixed spelling of colour.
        // The line colour goes to _GridColour.
        material.SetColor("_GridColour", data.GridLineColor.ToColor());
        material.SetColor("_BaseColour", data.GridBaseColor.ToColor());
        material.SetColor("_HighlightColor", data.GridHighlightColor.ToColor());
        material.SetFloat("_GridSpacing", data.GridSpacing);
        material.SetFloat("_LineThickness", data.GridLineThickness);
        material.SetFloat("_MinDistance", data.GridMinDistance);
        material.SetFloat("_MaxDistance", data.GridMaxDistance);
    }

    public void OnOpenGallery()
    {
        if (repo is not null) UpdateSettings(repo.GetData());
    }

    public void OnGalleryClose()
    {
        // Outside the gallery the star field is shown whatever the setting. The record itself is
        // left alone, so the next opening applies the user's choice again.
        StartField?.SetActive(true);
        // Edits reach the repository only here; until the gallery closes they live in the view's
        // record.
        if (view is not null) repo?.SetData(view.ReadSettings());
    }
}
