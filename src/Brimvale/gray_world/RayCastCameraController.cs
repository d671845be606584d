using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Keeps the ray-cast camera over the plane's origin at the main layer camera's depth, so screen points project to
/// their offsets from the view's centre.
/// </summary>
public sealed class RayCastCameraController : Component
{
    [SetInScene] public GrayWorldLayersController? layersController;

    protected override void Start() => BaseCamera.baseZoom.OnZoomed += OnCameraZoom;

    protected override void OnDestroy()
    {
        if (BaseCamera.IsOwnerAlive) BaseCamera.baseZoom.OnZoomed -= OnCameraZoom;
    }

    /// <summary>
    /// The main layer camera's depth, taken back into the main camera's frame: a drag then moves the plane under the
    /// finger at the same pace on every layer.
    /// </summary>
    public void OnCameraZoom(MoveAndZoom.ZoomType type, float delta)
    {
        if (layersController?.MainLayer?.loader is not { layerCamera: { } camera } loader) return;
        Transform.Position = new Vector3(0f, 0f, camera.Transform.Position.Z / loader.GetLoadMultipiler());
    }
}
