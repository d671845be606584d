/*
 * Pointer events only set or clear a held flag, and Update turns that flag into one zoom call per
 * frame on the main camera's CameraController. Lifting the pointer or sliding off the button ends
 * the hold and tells the controller to stop.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Zooms the camera one button step per frame while held.</summary>
public sealed class ZoomButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public enum ZoomButtonType { ZoomIn = 0, ZoomOut = 1 }

    public ZoomButtonType zoomButtonType = ZoomButtonType.ZoomIn;
    private CameraController? cameraController;
    private bool isPointerDown;

    protected override void Start() => cameraController = BaseCamera.MainCamera.GetComponent<CameraController>();

    public void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    private void Release()
    {
        // The flag is tested first, so a pointer passing over without a press, or an exit after
        // the lift, sends no further stop.
        if (isPointerDown) cameraController?.ZoomStop();
        isPointerDown = false;
    }

    protected override void OnDisable() => isPointerDown = false;

    protected override void Update()
    {
        if (!isPointerDown || cameraController is null) return;
        if (zoomButtonType == ZoomButtonType.ZoomOut) cameraController.ZoomOut();
        else cameraController.ZoomIn();
    }
}
