/*
 * Shifts the camera of a BaseCamera and raises OnMove once the change is big enough. SetPosition
 * becomes a Move by the difference, and Move calls the overridable move, which refreshes the
 * permitted field, clamps the target to it and writes the transform. Move2D keeps that path.
 * MoveFreeRoam replaces both SetPosition and move, and clamps depth instead.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Moves the camera in x and y; the planar behaviour keeps the camera rectangle inside the move limit.</summary>
public abstract class BaseMove
{
    /// <summary>
    /// A shorter step is still written to the camera, but OnMove isn't raised for it.
    /// </summary>
    protected const float MinChange = 0.00001f;
    protected readonly BaseCamera owner;
    protected Rect cameraMovingField;

    protected BaseMove(BaseCamera owner) => this.owner = owner;

    public event Action? OnMove;

    protected Transform Camera => owner.mainCamera.Transform;

    protected Vector2 CameraXY
    {
        get
        {
            var p = Camera.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public virtual Rect CameraMovingField => cameraMovingField;

    public virtual void SetPosition(Vector2 position) => Move(position - CameraXY);

    public virtual void Move(Vector2 delta) => move(delta);

    protected virtual void move(Vector2 delta)
    {
        // A zero delta ends before the clamp, so it doesn't pull a camera outside the field back
        // in.
        if (delta.LengthSquared() == 0f) return;
        // The limit and the size of the view can both change between moves, so the field is worked
        // out each time.
        UpdateMoveField();
        var before = CameraXY;
        var target = cameraMovingField.Clamp(before + delta);
        var p = Camera.Position;
        Camera.Position = new Vector3(target.X, target.Y, p.Z);
        if ((target - before).Length() >= MinChange) TriggerOnMove();
    }

    /// <summary>The limit shrunk by half the view on each side; inverted when the view is wider than the limit.</summary>
    public virtual void UpdateMoveField()
    {
        var limit = CameraLimits.LimitOnTargetPlane;
        var view = owner.cameraRect;
        // For a limit from 0 to 100 and a view 20 wide, the centre may travel from 10 to 90.
        float xMin = limit.xMin + view.width / 2f, yMin = limit.yMin + view.height / 2f;
        float xMax = limit.xMax - view.width / 2f, yMax = limit.yMax - view.height / 2f;
        // A view 120 wide turns the same limit into 60 to 40. With this option on, that axis falls
        // back to 0 to 100; the other axis is judged separately.
        if (CameraLimits.KeepCentreInsideNarrowLimit)
        {
            if (xMin > xMax) (xMin, xMax) = (limit.xMin, limit.xMax);
            if (yMin > yMax) (yMin, yMax) = (limit.yMin, limit.yMax);
        }
        cameraMovingField = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    public void TriggerOnMove() => CameraEvents.Raise(OnMove, "BaseMove OnMove event");
}

public sealed class Move2D(BaseCamera owner) : BaseMove(owner);

/// <summary>Moves along the camera's own right and up axes, unclamped in x and y.</summary>
public sealed class MoveFreeRoam(BaseCamera owner) : BaseMove(owner)
{
    /// <summary>
    /// The limits are distances and z is negative, so the larger one gives the lower bound: 10 and
    /// 3 allow z from -10 to -3.
    /// </summary>
    private static float ClampZ(float z) => Mathf.Clamp(z, -CameraLimits.minZoom, -CameraLimits.maxZoom);

    public override void SetPosition(Vector2 position)
    {
        var before = Camera.Position;
        var after = new Vector3(position.X, position.Y, ClampZ(before.Z));
        Camera.Position = after;
        if ((after - before).Length() >= MinChange) TriggerOnMove();
    }

    protected override void move(Vector2 delta)
    {
        if (delta.LengthSquared() == 0f) return;
        UpdateMoveField();
        var before = Camera.Position;
        // On a tilted camera the right and up axes have a z part, so a pan can change the depth;
        // hence the clamp that follows.
        var p = before + delta.X * Camera.Right + delta.Y * Camera.Up;
        p.Z = ClampZ(p.Z);
        Camera.Position = p;
        if ((p - before).Length() >= MinChange) TriggerOnMove();
    }
}
