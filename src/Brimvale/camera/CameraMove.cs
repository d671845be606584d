/*
 * Holds one move controller per camera mode and passes moves and positions to the selected one.
 * Construction selects the 2D controller and centres the camera on the current limit rectangle.
 * Switching takes the event handler off the old controller before putting it on the new one, so
 * listeners of OnMove need not know which mode is active.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Every camera move goes through here, to the move controller of the current camera mode.</summary>
public sealed class CameraMove
{
    private readonly BaseMove[] controllers;

    public CameraMove(BaseCamera owner)
    {
        // SwitchMoveType indexes this array with the enum value, so the order must match
        // MoveAndZoomType.
        controllers = new BaseMove[] { new Move2D(owner), new MoveFreeRoam(owner) };
        SwitchMoveType(MoveAndZoomType.MoveAndZoom2D);
        current!.SetPosition(CameraLimits.LimitOnTargetPlane.center);
    }

    public event Action? OnMove;

    public BaseMove? current { get; private set; }

    public Rect CameraMovingField => current?.CameraMovingField ?? default;

    public void SwitchMoveType(MoveAndZoomType type)
    {
        if (current is not null) DisableController(current);
        current = controllers[(int)type];
        EnableController(current);
    }

    public void Move(Vector2 delta) => current?.Move(delta);

    public void SetPosition(Vector2 position) => current?.SetPosition(position);

    public void Disable()
    {
        if (current is not null) DisableController(current);
    }

    public void EnableController(BaseMove controller)
    {
        // Removing first keeps a repeated enable from raising OnMove twice per move.
        controller.OnMove -= ForwardMove;
        controller.OnMove += ForwardMove;
    }

    public void DisableController(BaseMove controller) => controller.OnMove -= ForwardMove;

    private void ForwardMove() => CameraEvents.Raise(OnMove, "CameraMove OnMove event");
}
