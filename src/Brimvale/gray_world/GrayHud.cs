using System.Collections;
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The gray zoom level on the log-5 scale both zoom widgets use.</summary>
internal static class GrayZoomScale
{
    public static float Log5(float zoomLevel) => MathF.Log(zoomLevel) / MathF.Log(5f);
}

/// <summary>Follows the gray zoom level on a 0..1 slider, on a log-5 scale between <see cref="min"/> and <see cref="max"/>.</summary>
public sealed class GrayZoomSlider : Component
{
    public Slider? slider;
    public float min = 1f;
    public float max = 12.22f;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        SetSliderMinMax();
        UpdateSliderValue();
        MoveAndZoom.Instance.OnZoomed += UpdateSliderValue;
    }

    protected override void OnDisable()
    {
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.OnZoomed -= UpdateSliderValue;
    }

    public void SetSliderMinMax()
    {
        if (slider is null) return;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
    }

    public void UpdateSliderValue()
    {
        if (slider is null) return;
        slider.Value = Mathf.InverseLerp(min, max, GrayZoomScale.Log5(GrayWorldLayersController.zoomLevel));
    }

    public void UpdateSliderValue(MoveAndZoom.ZoomType zoom, float deltaZoom) => UpdateSliderValue();
}

/// <summary>The altitude read-out: the zoom level's log-5 place between <see cref="Min"/> and <see cref="Max"/> as 1 to 1000.</summary>
public sealed class GrayZoomTextUI : Component
{
    [SetInScene] public Text? text;
    public float Min;
    public float Max;
    public bool fading;
    public bool faded;

    private int shown = -1;

    protected override void Update()
    {
        if (text is null) return;
        float t = Mathf.InverseLerp(Min, Max, GrayZoomScale.Log5(GrayWorldLayersController.zoomLevel));
        int value = (int)Mathf.Lerp(1f, 1000f, t);
        // The text is made again only when the number changes.
        if (value == shown) return;
        shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFadeded(bool value)
    {
        if (value != faded) StartCoroutine(value ? FadeOut(0.2f) : FadeIn(0.2f));
        faded = value;
    }

    public IEnumerator FadeIn(float duration)
    {
        fading = true;
        float start = Time.TimeSinceStart;
        yield return Fade(start, duration, e => e);
        fading = false;
        faded = false;
    }

    public IEnumerator FadeOut(float duration)
    {
        fading = true;
        float start = Time.TimeSinceStart;
        yield return Fade(start, duration, e => 1f - e);
        fading = false;
    }

    private IEnumerator Fade(float start, float duration, Func<float, float> alpha)
    {
        while (true)
        {
            yield return null;
            float now = Time.TimeSinceStart;
            text?.SetAlpha(alpha(TweenUtil.QuadraticEasingOut((now - start) / duration)));
            if (now > start + duration) yield break;
        }
    }
}

/// <summary>Moves its marker up a vertical scale with the camera's height.</summary>
public sealed class AltitudeMeterController : Component
{
    public float minUIHeight;
    public float maxUIHeight;
    public float minAltitude;
    public float maxAltitude;
    public RectTransform? myRect;

    protected override void Awake() => myRect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (myRect is null) return;
        float t = Mathf.InverseLerp(minAltitude, maxAltitude, BaseCamera.MainCamera.Transform.Position.Z);
        var p = myRect.AnchoredPosition;
        myRect.AnchoredPosition = new System.Numerics.Vector2(p.X, Mathf.Lerp(minUIHeight, maxUIHeight, t));
    }
}

/// <summary>Shows the loading indicator while gray-world replies are late.</summary>
public sealed class GrayLoadingIndecatorController : Component
{
    [SetInScene] public LoadingIndicator? indicator;

    protected override void Update()
    {
        if (indicator is null) return;
        if (GrayWebSocketEntityDataSource.Instance.GetConnectionState()) indicator.Show();
        else indicator.Hide();
    }
}

/// <summary>On a device whose graphics are too weak for the gray world, a note fades in, stays, and fades out.</summary>
public sealed class GrayNotSupportNote : Component
{
    /// <summary>Shader levels at or below this cannot draw the gray world's layers.</summary>
    public const int WeakShaderLevel = 2;

    public float duration = 5f;
    public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text is null || RenderRegistry.Of(Engine).Device.ShaderLevel > WeakShaderLevel) return;
        var note = text;
        StartCoroutine(FadeText(note, 0.2f, true, () => StartCoroutine(Dealy(duration, () => StartCoroutine(FadeText(note, 0.2f, false, null))))));
    }

    public IEnumerator FadeText(Text text, float duration, bool In, Action? OnComplete)
    {
        float counter = 0f;
        while (counter / duration < 1f)
        {
            counter += Time.DeltaTime;
            float f = Math.Min(counter / duration, 1f);
            SetTextAlpha(text, In ? f : 1f - f);
            yield return null;
        }
        SetTextAlpha(text, In ? 1f : 0f);
        OnComplete?.Invoke();
    }

    public IEnumerator Dealy(float delay, Action Method)
    {
        yield return new WaitForSeconds(delay);
        Method();
    }

    public void SetTextAlpha(Text text, float alpha) => text.SetAlpha(alpha);
}

/// <summary>The developer console: position, zoom level and the layer index of the main or both layers.</summary>
public sealed class GrayWorldConsole : Component
{
    [SetInScene] public Text? text;
    [SetInScene] public GrayWorldLayersController? layersController;
    public bool debugBothLayers;

    private (Vector2d Position, float Zoom, long Even, long Odd, long Main)? shown;

    protected override void Update()
    {
        if (text is null || layersController is null) return;
        // Written again only when something it shows has changed.
        var now = (GrayWorldLayersController.position, GrayWorldLayersController.zoomLevel,
            layersController.EvenLayer.loader?.layerIndex ?? 0, layersController.OddLayer.loader?.layerIndex ?? 0,
            layersController.MainLayer?.Index ?? 0);
        if (shown == now) return;
        shown = now;
        var s = "Position : " + GrayWorldLayersController.position + " \n";
        s += "Zoom Level : " + GrayWorldLayersController.zoomLevel.ToString(CultureInfo.InvariantCulture) + " \n";
        if (debugBothLayers)
        {
            foreach (var loader in new[] { layersController.EvenLayer.loader, layersController.OddLayer.loader })
                if (loader is not null && loader.layerIndex != 0) s += "layer Index : " + loader.layerIndex + " \n";
        }
        else if (layersController.MainLayer is { } main) s += "layer Index : " + main.Index + " \n";
        text.text = s;
    }
}
