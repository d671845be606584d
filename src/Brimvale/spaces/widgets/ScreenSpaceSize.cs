using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Keeps a world object at one height on screen while the camera zooms: sized once to <see cref="startScreenSize"/>
/// pixels, then grown and shrunk with the camera's visible area.
/// </summary>
public sealed class ScreenSpaceSize : Component
{
    /// <summary>The wanted height on screen, in pixels.</summary>
    public float startScreenSize = 48f;
    [SetInScene] public Renderer? myRenderer;
    public float originalSize;
    public float originalCameraFieldHeight;

    protected override void Start()
    {
        SetScreenSize();
        ReSetSize();
    }

    protected override void Update() => SetSize();

    public void SetScreenSize()
    {
        if (myRenderer is null || !myRenderer) return;
        float h = myRenderer.WorldBounds.Size.Y;
        float d = MathF.Abs(BaseCamera.TargetPlanePointToScreen(new Vector2(0f, h)).Y - BaseCamera.TargetPlanePointToScreen(Vector2.Zero).Y);
        // Nothing on screen to measure: a zero would blow the scale up.
        if (!(d > 0f) || !float.IsFinite(d)) return;
        SetLossyScale(Transform.LossyScale.X / d * startScreenSize);
    }

    public void ReSetSize()
    {
        originalSize = Transform.LossyScale.X;
        originalCameraFieldHeight = BaseCamera.CameraRect.height;
    }

    public void SetSize()
    {
        if (!(originalCameraFieldHeight > 0f)) return;
        SetLossyScale(originalSize * BaseCamera.CameraRect.height / originalCameraFieldHeight);
    }

    public void SetLossyScale(float value)
    {
        float world = Transform.LossyScale.X;
        if (world == 0f || !float.IsFinite(value)) return;
        Transform.LocalScale = Vector3.One * (value * (Transform.LocalScale.X / world));
    }
}
