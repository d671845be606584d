using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// What the spaces world adds to its camera rig: the free-roaming normal view with its free look, the target-lock
/// marker and the desktop keys.
/// </summary>
public static class SpacesCamera
{
    public const float KeyboardMoveSpeed = 120f;
    public const float KeyboardZoomSpeed = 1.5f;

    public static void Build(Engine engine, SceneObject camera, Transform overlay)
    {
        camera.GetComponent<MoveAndZoom>()!.Mode = MoveAndZoomType.MoveAndZoomFreeRoaming;

        // Its own object: the grab turns the view from this camera's rotation, which must not turn with the view.
        var raycaster = new SceneObject(engine, "FreeLookRaycaster").AddComponent<Camera>();
        raycaster.Enabled = false;
        var look = camera.AddComponent<CameraFreeLook>();
        look.RaycasterCamera = raycaster;
        camera.GetComponent<BaseCamera>()!.cameraRotate = look;

        var locker = WorldInterface.Rect(engine, "TargetLock", overlay, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(90, 90));
        var ring = locker.SceneObject.AddComponent<Image>();
        ring.RaycastTarget = false;
        ring.Color = new Color(1f, 0.85f, 0.2f, 0.8f);
        locker.SceneObject.SetActive(false);
        camera.AddComponent<CameraTargetLockEnabler>().TargetLocker = locker.SceneObject;

        var keys = camera.AddComponent<CameraKeyboardControl>();
        keys.MoveSpeed = KeyboardMoveSpeed;
        keys.ZoomSpeed = KeyboardZoomSpeed;
    }
}
