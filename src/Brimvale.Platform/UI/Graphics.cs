namespace Brimvale.Platform;

/// <summary>Something a canvas draws in the rectangle of its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.white;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied into the colour; a button sets it for its state.</summary>
    public Color Tint { get; set; } = Color.white;
    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform =>
        rect is not null && rect ? rect : rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    /// <summary>None draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
}

public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, 0..1, origin bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A label; rich text understands &lt;b&gt;, &lt;color=...&gt; and &lt;size=...&gt;.</summary>
public sealed class Text : Graphic
{
    /// <summary>Named as the labels of the system read it.</summary>
    public string text { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public Text() => RaycastTarget = false;
}

/// <summary>A clickable area; its target graphic shows whether it is interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.white;
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public event Action? OnClick;

    /// <summary>Clicks the button when it is interactable and live.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var handler = OnClick;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Engine.Log.Error($"Button OnClick event : {e.Message}"); }
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not null && TargetGraphic) TargetGraphic.Tint = Interactable ? NormalColor : DisabledColor;
    }
}
