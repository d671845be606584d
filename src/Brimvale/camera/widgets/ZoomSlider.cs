using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows the camera's distance to the target plane between the zoom limits; moving it does nothing.</summary>
public sealed class ZoomSlider : Component
{
    private Slider? slider;
    private bool started;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        SetSliderMinMax();
        UpdateSliderValue();
        AddLimitHandlers();
        started = true;
    }

    protected override void OnEnable()
    {
        MoveAndZoom.Instance.OnZoomed += UpdateSliderValue;
        if (started) AddLimitHandlers();
    }

    protected override void OnDisable()
    {
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.OnZoomed -= UpdateSliderValue;
        CameraLimits.OnZoomLimitChange -= SetSliderMinMax;
        CameraLimits.OnZoomLimitChange -= UpdateSliderValue;
    }

    private void AddLimitHandlers()
    {
        CameraLimits.OnZoomLimitChange += SetSliderMinMax;
        CameraLimits.OnZoomLimitChange += UpdateSliderValue;
    }

    /// <summary>The near limit at the low end, the far one at the high end, each widened a little.</summary>
    public void SetSliderMinMax()
    {
        if (slider is null) return;
        slider.MinValue = CameraLimits.maxZoom - 0.2f;
        slider.MaxValue = CameraLimits.minZoom + 0.2f;
    }

    public void UpdateSliderValue()
    {
        if (slider is null) return;
        slider.Value = -BaseCamera.MainCamera.Transform.Position.Z;
    }

    private void UpdateSliderValue(MoveAndZoom.ZoomType zoomType, float delta) => UpdateSliderValue();
}

/// <summary>Empty marker of the zoom buttons' holder.</summary>
public sealed class ZoomByButtons : Component;
