using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Turns the object's look-at constraint off while the camera is near its pivot.</summary>
public sealed class AssignLookAtSource : Component
{
    /// <summary>Compared with the squared distance, so the constraint turns off within about 7.07 units.</summary>
    public int minDist = 50;
    private LookAtConstraint? myConstraint;
    private Transform? cam;
    private Transform? myPivot;

    protected override void Start()
    {
        cam = BaseCamera.MainCamera.Transform;
        myConstraint = GetComponent<LookAtConstraint>();
        myConstraint?.AddSource(new ConstraintSource(cam, 1f));
        myPivot = Transform.Children.Count > 0 ? Transform.Children[0] : null;
    }

    protected override void Update()
    {
        if (myConstraint is null || cam is null || myPivot is null) return;
        myConstraint.constraintActive = Vector3.DistanceSquared(cam.Position, myPivot.Position) >= minDist;
    }
}

/// <summary>Scales the object once so that it covers a share of the screen width when seen from a distance.</summary>
public sealed class ConstantScreenSize : Component
{
    public float screenPercenatge = 0.25f;
    public float cameraDistance = 2.5f;
    public Renderer? renderer;

    protected override void Start()
    {
        if (renderer is null) return;
        var scale = Transform.LocalScale;
        float s = MathF.Abs(scale.X);
        float w = BaseCamera.MainCamera.GetOnScreenSize(cameraDistance, renderer.WorldBounds.Size.X);
        if (w == 0f) return;
        float k = s * (screenPercenatge * Engine.Input.ScreenSize.X) / w;
        Transform.LocalScale = new Vector3(Sign(scale.X), Sign(scale.Y), Sign(scale.Z)) * k;
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;
}

/// <summary>Places the object on the target plane under a point given as fractions of the screen.</summary>
public sealed class ScreenPosition : Component
{
    public enum RepositionTiming { AtStart = 0, EachFrame = 1, AfterFrame = 2 }

    public RepositionTiming timing = RepositionTiming.AtStart;
    public Vector2 screenPoint;

    protected override void Start()
    {
        if (timing == RepositionTiming.AtStart) UpdatePosition();
    }

    protected override void Update()
    {
        if (timing == RepositionTiming.EachFrame) UpdatePosition();
    }

    protected override void LateUpdate()
    {
        if (timing == RepositionTiming.AfterFrame) UpdatePosition();
    }

    public void UpdatePosition()
    {
        var screen = Engine.Input.ScreenSize;
        if (BaseCamera.ScreenToTargetPlanePoint(new Vector2(screenPoint.X * screen.X, screenPoint.Y * screen.Y)) is { } p)
            Transform.Position = p;
    }
}

/// <summary>Development view: outlines in green what the camera sees of the plane z = 0.</summary>
public sealed class DrawCameraRect : Component
{
    public Camera? camera;

    protected override void LateUpdate()
    {
        if (camera is null || !camera) return;
        DebugUtil.DrawRectXY(camera.GetField(-camera.Transform.Position.Z), 0f, Color.green, 0f);
    }
}
