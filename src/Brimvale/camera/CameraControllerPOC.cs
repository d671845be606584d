/*
 * Turns Eye by the angle between the pointer's ray at the press and its ray now. The press copies
 * Eye's rotation to this object, which then holds still as the base for the whole drag, so each
 * frame applies the full turn since the press and no error builds up.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Prototype of the one-finger grab rotation, driven by the primary pointer.</summary>
public sealed class CameraControllerPOC : Singleton<CameraControllerPOC>
{
    public Transform? Eye;
    private Camera? myCamera;
    private Vector3 rotationAxis = Vector3.UnitY;
    private Vector3 mouseDirection;
    /// <summary>
    /// The direction at the press, not that of the previous frame.
    /// </summary>
    private Vector3 lastMouseDirection;
    private float angle;
    private bool orbitActivated;

    protected override void OnAwake() => myCamera = GetComponent<Camera>();

    protected override void Update()
    {
        var fingers = Engine.Fingers.Fingers;
        if (fingers.Count > 1 || Eye is null || myCamera is null) return;
        if (fingers.Count == 1 && fingers[0].Down)
        {
            orbitActivated = true;
            // Must precede the ray, which is cast from the camera on this same object.
            Transform.Rotation = Eye.Rotation;
            lastMouseDirection = myCamera.ScreenPointToRay(fingers[0].ScreenPosition).Direction;
        }
        if (fingers.Count == 1 && fingers[0].Up) orbitActivated = false;
        if (!orbitActivated || fingers.Count == 0) return;
        mouseDirection = myCamera.ScreenPointToRay(fingers[0].ScreenPosition).Direction;
        if (!DirectionTurn.TryBetween(mouseDirection, lastMouseDirection, out rotationAxis, out angle)) return;
        Eye.Rotation = Rotations.AngleAxis(angle, rotationAxis) * Transform.Rotation;
    }
}
