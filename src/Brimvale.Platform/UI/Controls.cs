/*
 * Implements a button, a toggle and a slider on a shared base that decides whether input counts
 * and tints a graphic to show it. Pointer handlers check IsInteractable before they act, while
 * setting a toggle or slider from code skips that check. Toggle and slider store the new value,
 * refresh their visuals and only then raise their event, so a handler sees the finished state.
 * Exceptions from handlers are logged and do not reach the code that made the change.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Base of the controls: interactable state, shown by tinting the target graphic.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.white;
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable, live and not inside a group that forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        // Polled, so a change to Interactable or to a CanvasGroup above shows without either
        // notifying the control. It also overwrites a Tint set elsewhere.
        if (TargetGraphic is not null && TargetGraphic) TargetGraphic.Tint = IsInteractable() ? NormalColor : DisabledColor;
    }

    protected void Raise<T>(Action<T>? handler, T value, string what)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) { Engine.Log.Error($"{GetType().Name} {what} event : {e.Message}"); }
    }
}

/// <summary>A clickable area.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    /// <summary>Clicks the button when it is interactable and live.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        // The local copy makes the null test and the call use the same delegate.
        var handler = OnClick;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Engine.Log.Error($"Button OnClick event : {e.Message}"); }
    }

    public void OnPointerClick(PointerEventData eventData) => Press();
}

/// <summary>An on/off switch; its graphic (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public Graphic? Graphic { get; set; }

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the current value is silent, which also stops a handler that writes the same
            // value back from recursing.
            if (isOn == value) return;
            isOn = value;
            ShowGraphic();
            Raise(OnValueChanged, value, "OnValueChanged");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && Graphic) Graphic.Enabled = isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Assigning Graphic does not refresh it, so the check mark is matched to the state here.
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill stretched from the start to the value and a handle at
/// the value; a finger on it moves the value when it is interactable.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    public event Action<float>? OnValueChanged;

    /// <summary>
    /// Moving a limit clamps the value again and may raise the event. From the defaults, MinValue =
    /// 5 takes the value from 0 to 1 (the range is then 1 to 5), and MaxValue = 10 takes it to 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the position is 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Sorted because the limits may be in reverse order, and Math.Clamp throws when its
        // minimum exceeds its maximum.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, since a moved limit shifts its place on the
        // track.
        UpdateVisuals();
        if (changed && notify) Raise(OnValueChanged, v, "OnValueChanged");
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Stretches the fill to the value and puts the handle there.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null && FillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 of the axis, or 0.75 to 1 when reversed; the
            // other axis stays fully stretched.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors get the same point, so the handle follows the value without stretching
            // along the axis.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.X = x; else v.Y = x;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);
    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    private void Follow(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = GetComponent<RectTransform>()?.ScreenRect;
        if (r is not { } rect) return;
        // With xMin 100 and width 200, a finger at 150 gives 0.25, stored as 0.75 when reversed. A
        // rectangle without extent gives 0.
        float t = Vertical
            ? (rect.height > 0 ? (screen.Y - rect.yMin) / rect.height : 0f)
            : (rect.width > 0 ? (screen.X - rect.xMin) / rect.width : 0f);
        // A drag past either end holds the slider at that end.
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
