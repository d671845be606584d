using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Absolute gray-world points of screen points, as the host takes them for a new space.</summary>
public static class GrayWorldPoint
{
    /// <summary>The screen's centre in whole pixels.</summary>
    public static Vector2 ScreenCenter(Engine engine)
    {
        var size = engine.Input.ScreenSize;
        return new Vector2((int)size.X / 2, (int)size.Y / 2);
    }

    /// <summary>
    /// The plane point under the screen point, in the camera's local frame plus the main origin's offset, each
    /// coordinate cut toward zero. The ray-cast camera stands over the plane's origin, so its projection is the
    /// point's offset from the view's centre.
    /// </summary>
    public static (long x, long y) Of(Vector2 screen)
    {
        var projected = BaseCamera.ScreenToTargetPlanePoint(screen) ?? Vector3.Zero;
        var center = BaseCamera.CameraRect.center;
        var local = new Vector2d(projected.X + (double)center.X, projected.Y + (double)center.Y);
        var world = local + MainFloatOrigin.CurrentOffset;
        return ((long)world.x, (long)world.y);
    }
}

/// <summary>A long press on the spaces layer asks the host for a new space there; on a cluster layer it zooms in.</summary>
public sealed class GrayLongPressHandler : Component
{
    public float indicatorScaleOffset;
    /// <summary>The scripted zoom into the spaces; kept for the scene, not used by the press.</summary>
    public ZoomInGray? zoomInGray;

    protected override void OnEnable()
    {
        TouchAdapter.OnLongTapDown += LongTapDown;
        TouchAdapter.OnLongTap += LongTap;
    }

    protected override void OnDisable()
    {
        TouchAdapter.OnLongTapDown -= LongTapDown;
        TouchAdapter.OnLongTap -= LongTap;
    }

    public void LongTapDown(Vector2 screenPos)
    {
        if (GrayWorldLayersController.Instance.MainLayer is not { Index: 1 }) return;
        var c = GrayWorldPoint.ScreenCenter(Engine);
        var (x, y) = GrayWorldPoint.Of(c + (screenPos - c) * indicatorScaleOffset);
        BridgesHandler.Instance.CreateSpaceInGW(x, y);
    }

    public void LongTap(Vector2 screenPos)
    {
        if (GrayWorldLayersController.Instance.MainLayer is { } main && main.Index != 1) MoveAndZoom.Instance.ZoomIn();
    }

    public void Tap(Vector2 screenPos) { }
}

/// <summary>The create control: a new space under the view's centre on the spaces layer, anywhere from above it.</summary>
public sealed class BuySpaceGrayWorld : Component
{
    public void CreateSpace()
    {
        if (GrayWorldLayersController.Instance.MainLayer is not { } main) return;
        if (main.Index != 1)
        {
            BridgesHandler.Instance.CreateSpaceInGWAtRandomLocation();
            return;
        }
        var (x, y) = GrayWorldPoint.Of(GrayWorldPoint.ScreenCenter(Engine));
        BridgesHandler.Instance.CreateSpaceInGW(x, y);
    }
}
