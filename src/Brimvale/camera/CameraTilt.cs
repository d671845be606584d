/*
 * Eases the camera's local rotation each frame towards the change in acceleration since the
 * component was enabled. Enabling stores the reference reading and the rotation; disabling puts
 * that rotation back.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Tilts the main camera with the device's acceleration.</summary>
public sealed class CameraTilt : Component
{
    public float multiplyer = 10f;
    private float xAccel;
    private float yAccel;
    private float initXAccel;
    private float initYAccel;
    private Transform? cameraTransfrom;
    private Quaternion originalRotation = Quaternion.Identity;

    protected override void Awake() => cameraTransfrom = Camera.main?.Transform ?? Transform;

    protected override void OnEnable()
    {
        var a = Engine.Input.Acceleration;
        initXAccel = a.X;
        initYAccel = a.Y;
        if (cameraTransfrom is not null) originalRotation = cameraTransfrom.LocalRotation;
    }

    protected override void Update()
    {
        if (cameraTransfrom is null) return;
        var a = Engine.Input.Acceleration;
        // At a frame time of 0.02 s the weight is 0.2, closing a fifth of the remaining gap.
        float k = Engine.Time.DeltaTime * 10f;
        xAccel = Mathf.Lerp(xAccel, a.X - initXAccel, k);
        yAccel = Mathf.Lerp(yAccel, a.Y - initYAccel, k);
        // The rotation is built from zero, not on top of originalRotation. An eased X change of
        // 0.5 gives a Y angle of -5 at the default multiplier.
        cameraTransfrom.LocalRotation = Rotations.Euler(yAccel * multiplyer, -(multiplyer * xAccel), 0f);
    }

    protected override void OnDisable()
    {
        if (cameraTransfrom is not null) cameraTransfrom.LocalRotation = originalRotation;
    }
}
