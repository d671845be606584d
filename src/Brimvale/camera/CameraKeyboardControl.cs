using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Desktop keys move and zoom the camera through the holders: arrows move, keypad plus and minus zoom.</summary>
public sealed class CameraKeyboardControl : Component
{
    public const string ZoomInKey = "KpAdd";
    public const string ZoomOutKey = "KpSubtract";

    public float MoveSpeed;
    public float ZoomSpeed;
    private CameraMove? move;
    private CameraZoom? zoom;

    protected override void Start()
    {
        move = BaseCamera.baseMove;
        zoom = BaseCamera.baseZoom;
    }

    protected override void Update()
    {
        if (move?.current is not { } mover || zoom?.current is not { } zoomer) return;
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        if (input.GetKey("UpArrow")) mover.Move(Vector2.UnitY * MoveSpeed * dt);
        if (input.GetKey("DownArrow")) mover.Move(-Vector2.UnitY * MoveSpeed * dt);
        // In the gallery the sideways arrows turn the flip cards instead.
        bool sideways = Enums.CurrentMode != Enums.Mode.Gallery;
        if (sideways && input.GetKey(SwitchEffectBehaviour.LeftKey)) mover.Move(-Vector2.UnitX * MoveSpeed * dt);
        if (sideways && input.GetKey(SwitchEffectBehaviour.RightKey)) mover.Move(Vector2.UnitX * MoveSpeed * dt);
        if (input.GetKey(ZoomInKey)) zoomer.Zoom(ZoomSpeed * dt);
        if (input.GetKey(ZoomOutKey)) zoomer.Zoom(-ZoomSpeed * dt);
    }
}
