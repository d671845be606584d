using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Free look for the spaces world's camera: one finger grabs the view and turns it about the camera with inertia,
/// two fingers twist it about the view axis and pinch it forward and back.
/// </summary>
public sealed class CameraFreeLook : Singleton<CameraFreeLook>
{
    [SetInScene] public Camera? RaycasterCamera;
    public float ZoomMultiplayer = 100f;
    public float AfterMoveDrag = 0.1f;

    private Vector3 rotationAxis = Vector3.UnitY;
    private Vector3 mouseDirection;
    private Vector3 lastMouseDirection;
    private Vector2 strafe;
    private float angle;
    private float lastAngle;
    private float deltaAngle;
    private float zoomValue;
    private float lastZoom;
    private float twist;
    private float lastTwist;
    private bool orbitActivated;
    private bool active = true;
    private int lastFrameTouchCount;
    private Quaternion startAngle = Quaternion.Identity;

    public bool IsActive => active;

    public bool OrbitActivated => orbitActivated;

    private Camera Raycaster
    {
        get
        {
            if (RaycasterCamera is not null && RaycasterCamera) return RaycasterCamera;
            // A camera of our own that draws nothing, only turns screen points into directions.
            var o = new SceneObject(Engine, "FreeLookRaycaster") { Hidden = true };
            RaycasterCamera = o.AddComponent<Camera>();
            RaycasterCamera.Enabled = false;
            return RaycasterCamera;
        }
    }

    protected override void Start() => startAngle = Transform.Rotation;

    public void Activate() => active = true;

    public void Deactivate()
    {
        Transform.Rotation = Quaternion.Identity;
        angle = lastAngle = deltaAngle = zoomValue = lastZoom = twist = lastTwist = 0f;
        strafe = Vector2.Zero;
        active = false;
    }

    public void Center() => Transform.Rotation = startAngle;

    public void CenterTween()
    {
        Deactivate();
        CenterTween(0.4f, null);
    }

    public void CenterTween(float duration, Action? OnComplete) =>
        Tweens.To(() => Transform.Rotation, r => Transform.Rotation = r, startAngle, duration).OnComplete(() =>
        {
            active = true;
            OnComplete?.Invoke();
        });

    public void UpDownTween() => UpDownTween(0.6f, null);

    public void UpDownTween(float duration, Action? OnComplete) =>
        Tweens.To(() => Transform.Rotation, r => Transform.Rotation = r, Rotations.Euler(0, 0, 0), duration).OnComplete(OnComplete);

    public Vector3 GetTopDownAngle() => TopDownAngle(BaseCamera.MainCamera);

    /// <summary>The camera's forward direction with its depth part removed.</summary>
    public static Vector3 TopDownAngle(Camera camera) => camera.Transform.Forward with { Z = 0f };

    protected override void Update()
    {
        if (!active) return;
        var fingers = Engine.Fingers.Fingers;
        int n = fingers.Count;
        if (n == 1)
        {
            var finger = fingers[0];
            if (lastFrameTouchCount == 2)
            {
                if (finger.Up) lastFrameTouchCount = n;
                return;
            }
            // A drag begun on a button, a list or the posts strip is theirs: the world behind stays put.
            if (finger.Down && !finger.StartedOverInterface)
            {
                orbitActivated = true;
                Raycaster.Transform.Rotation = Transform.Rotation;
                lastMouseDirection = RayDirection(finger.ScreenPosition);
            }
            else if (finger.Up && orbitActivated)
            {
                orbitActivated = false;
                deltaAngle = angle - lastAngle;
            }
            Taper();
            Rotate(fingers);
            Position();
        }
        else if (n == 2)
        {
            if (orbitActivated)
            {
                orbitActivated = false;
                deltaAngle = 0f;
            }
            lastZoom = zoomValue;
            lastTwist = twist;
            var pair = Engine.Fingers.GetFingers(true, false, 2);
            float p = pair.Count == 2 ? Gestures.PinchScale(pair) : 1f;
            if (pair.Count == 2) strafe = Gestures.ScreenDelta(pair);
            twist = Gestures.TwistDegrees(fingers);
            zoomValue = p - 1f;
            Rotate(fingers);
            Position();
        }
        else
        {
            Taper();
            if (n == 0) WheelStep();
            Rotate(fingers);
            Position();
        }
        lastFrameTouchCount = n;
    }

    // The desktop's pinch: one notch is one pinch step of the wheel's sensitivity, spread over the coasting that
    // follows so that a notch travels about as far as a pinch of that size.
    private void WheelStep()
    {
        if (Engine.Input.WheelDelta == 0f) return;
        float ratio = Engine.Fingers.GetPinchRatio(Array.Empty<TrackedFinger>(), TouchAdapter.WheelSensitivity);
        if (ratio <= 0f) return;
        zoomValue = lastZoom = (1f / ratio - 1f) * AfterMoveDrag;
    }

    private Vector3 RayDirection(Vector2 screen) => Raycaster.ScreenPointToRay(screen).Direction;

    private void Taper()
    {
        twist = lastTwist = Mathf.Lerp(lastTwist, 0f, AfterMoveDrag);
        zoomValue = lastZoom = Mathf.Lerp(lastZoom, 0f, AfterMoveDrag);
    }

    private void Rotate(IReadOnlyList<TrackedFinger> fingers)
    {
        if (orbitActivated && fingers.Count > 0)
        {
            lastAngle = angle;
            mouseDirection = RayDirection(fingers[0].ScreenPosition);
            if (DirectionTurn.TryBetween(mouseDirection, lastMouseDirection, out var axis, out float degrees)) rotationAxis = axis;
            angle = degrees;
            deltaAngle = 1f;
        }
        else
        {
            deltaAngle = Mathf.Lerp(deltaAngle, 0f, AfterMoveDrag);
            angle += deltaAngle;
            Transform.Rotation *= Rotations.AngleAxis(twist, -Vector3.UnitZ);
        }
        if (MathF.Abs(deltaAngle) >= 0.0001f)
            Transform.Rotation = Rotations.AngleAxis(angle, rotationAxis) * Raycaster.Transform.Rotation;
    }

    private void Position()
    {
        if (zoomValue == 0f) return;
        var before = Transform.Position;
        var p = before + Transform.Forward * zoomValue * ZoomMultiplayer;
        p.Z = Mathf.Clamp(p.Z, -CameraLimits.minZoom, -CameraLimits.maxZoom);
        Transform.Position = p;
        AnnounceZoom(p.Z - before.Z);
    }

    /// <summary>Depth changes below this, the tail of a glide, are not told as zooming.</summary>
    public const float NoticedDepthStep = 0.001f;

    private bool zoomAnnounced;

    // A pinch or wheel glide is a zoom to everyone watching the camera (the slider, the camera rectangle and its
    // loaders): it is told through the zoom holder, and its end once the glide has died down.
    private void AnnounceZoom(float depthStep)
    {
        if (!BaseCamera.IsInitialize || Transform != BaseCamera.MainCamera.Transform) return;
        if (MathF.Abs(depthStep) >= NoticedDepthStep)
        {
            zoomAnnounced = true;
            BaseCamera.baseZoom.current?.TriggerOnZoomed(depthStep > 0 ? MoveAndZoom.ZoomType.ZoomIn : MoveAndZoom.ZoomType.ZoomOut, depthStep);
        }
        else if (zoomAnnounced)
        {
            zoomAnnounced = false;
            if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.ZoomStop();
        }
    }

    protected override void OnDestroy()
    {
        if (RaycasterCamera is not null && RaycasterCamera && RaycasterCamera.SceneObject.Hidden) Engine.Destroy(RaycasterCamera.SceneObject);
    }
}
