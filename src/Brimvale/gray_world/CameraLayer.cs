using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Keeps a layer's quad under the camera at a fixed depth, filling the camera's view there.</summary>
public sealed class CameraLayer : Component
{
    public Renderer? renderer;
    public Camera? camera;
    public float Offset;
    public bool uniformScale;
    public float scaleFactor = 1f;

    protected override void Start()
    {
        renderer ??= GetComponent<MeshRenderer>();
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.CameraPostLateUpdate += UpdatePosition;
    }

    protected override void OnDestroy()
    {
        if (MoveAndZoom.IsInitialize) MoveAndZoom.Instance.CameraPostLateUpdate -= UpdatePosition;
    }

    public void UpdatePosition()
    {
        if (camera is null) return;
        var p = camera.Transform.Position;
        var view = camera.GetField(Offset - p.Z);
        float h = view.height * scaleFactor, w = view.width * scaleFactor;
        // A square quad spans the longer side of the view, so it fills a landscape screen as well as a portrait one.
        float side = MathF.Max(w, h);
        Transform.LocalScale = uniformScale ? new Vector3(side, side, side) : new Vector3(w, w, h);
        Transform.Position = new Vector3(p.X, p.Y, Offset);
    }
}
