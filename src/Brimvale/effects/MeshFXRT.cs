using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Shows what its own camera renders, through a screen-sized texture on a quad held in front of the main camera at a
/// fixed distance along the world's depth axis.
/// </summary>
public sealed class MeshFXRT : Component
{
    [SetInScene] public Camera? RTCamera;
    public Camera? TargetCamera;
    public float Offset = 1f;
    public bool uniformScale;
    public float scaleFactor = 1f;
    /// <summary>How the quad's material draws the texture over the view.</summary>
    public BlendMode transparentShader = BlendMode.Alpha;
    private SceneObject? quad;
    private RenderTexture? texture;

    public SceneObject? Quad => quad;

    public RenderTexture? Texture => texture;

    protected override void Start()
    {
        var screen = Engine.Input.ScreenSize;
        quad = Primitives.CreateObject(Engine, PrimitiveType.Quad, "MeshFXQuad");
        quad.Transform.SetParent(Transform, false);
        quad.Transform.LocalScale = new Vector3(screen.Y > 0 ? screen.X / screen.Y : 1f, 1f, 1f);
        TargetCamera = BaseCamera.MainCamera;
        texture = RenderTexture.Create(Engine, (int)screen.X, (int)screen.Y, this);
        var material = new Material { Name = "MeshFXRT", Blend = transparentShader, Lit = false, MainTexture = texture };
        quad.GetComponent<MeshRenderer>()!.Material = material;
        if (RTCamera is not null) RTCamera.TargetTexture = texture;
        SizeQuad();
    }

    /// <summary>The quad covers the main camera's view at its distance, by the scale factor.</summary>
    private void SizeQuad()
    {
        if (quad is null || TargetCamera is null) return;
        var field = TargetCamera.GetField(Offset);
        float h = field.height * scaleFactor;
        var s = quad.Transform.LocalScale;
        quad.Transform.LocalScale = uniformScale ? new Vector3(s.X, h, h) : new Vector3(field.width * scaleFactor, h, field.width * scaleFactor);
    }

    protected override void LateUpdate()
    {
        if (quad is null || TargetCamera is null) return;
        quad.Transform.Position = TargetCamera.Transform.Position + new Vector3(0, 0, 1) * Offset;
    }
}
