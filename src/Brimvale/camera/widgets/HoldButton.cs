using Brimvale.Platform;

namespace Brimvale;

/// <summary>A press-and-hold screen button: calls <see cref="OnHold"/> every frame while held.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Action? OnHold;
    private bool isPointerDown;

    public void OnPointerDown(PointerEventData eventData) => isPointerDown = true;
    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    protected override void OnDisable() => isPointerDown = false;

    protected override void Update()
    {
        if (!isPointerDown || OnHold is null) return;
        try { OnHold(); }
        catch (Exception e) { Log.Error($"HoldButton OnHold event : {e.Message}"); }
    }
}

/// <summary>Test component: writes a line when bound as scene data.</summary>
public sealed class FingerSetTest : Component
{
    public void Log() => Platform.Log.Info("Finger Set");
}

/// <summary>Test component of the spaces world; no behaviour.</summary>
public sealed class TouchSimulation : Component;
