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
    /// <summary>
    /// Its camera draws straight over the main camera's view, with no texture and no quad: for an effect whose camera
    /// clears to nothing and whose picture is opaque where it covers, that is the same picture, without clearing and
    /// blending a view-sized texture for the part it covers.
    /// </summary>
    public bool drawOverView;
    private SceneObject? quad;
    private RenderTexture? texture;
    private RenderTexture? spare;
    private Material? material;
    private bool drawing;

    public SceneObject? Quad => quad;

    /// <summary>The picture the quad shows.</summary>
    public RenderTexture? Texture => texture;

    protected override void Start()
    {
        if (drawOverView)
        {
            DrawOverView();
            return;
        }
        var screen = Engine.Input.ScreenSize;
        quad = Primitives.CreateObject(Engine, PrimitiveType.Quad, "MeshFXQuad");
        quad.Transform.SetParent(Transform, false);
        quad.Transform.LocalScale = new Vector3(screen.Y > 0 ? screen.X / screen.Y : 1f, 1f, 1f);
        TargetCamera = BaseCamera.MainCamera;
        texture = RenderTexture.Create(Engine, (int)screen.X, (int)screen.Y, this);
        spare = RenderTexture.Create(Engine, (int)screen.X, (int)screen.Y, this);
        material = new Material { Name = "MeshFXRT", Blend = transparentShader, Lit = false, MainTexture = texture };
        quad.GetComponent<MeshRenderer>()!.Material = material;
        if (RTCamera is not null) RTCamera.TargetTexture = texture;
        SizeQuad();
    }

    private void DrawOverView()
    {
        TargetCamera = BaseCamera.MainCamera;
        if (RTCamera is null) return;
        RTCamera.TargetTexture = null;
        // The main view's depth is no measure for the effect's own; its colours stay.
        RTCamera.ClearFlags = CameraClearFlags.Depth;
        if (TargetCamera is not null) RTCamera.Depth = TargetCamera.Depth + 1f;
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
        ShowLastPicture();
        if (quad is null || TargetCamera is null) return;
        quad.Transform.Position = TargetCamera.Transform.Position + new Vector3(0, 0, 1) * Offset;
    }

    // Two pictures in turn: the quad shows the one finished last frame while the camera draws the other, so drawing
    // the view never has to wait for the effect's picture of the same frame (a stall of several milliseconds with a
    // software renderer).
    private void ShowLastPicture()
    {
        if (drawOverView) return;
        // The frame it starts in, nothing has been drawn yet: the quad shows the picture the camera draws now.
        if (!drawing)
        {
            drawing = true;
            return;
        }
        if (RTCamera is null || material is null || spare is null || RTCamera.TargetTexture is not RenderTexture drawn) return;
        var next = ReferenceEquals(drawn, texture) ? spare : texture;
        if (next is null) return;
        if (!ReferenceEquals(drawn, texture)) spare = texture;
        texture = drawn;
        material.MainTexture = drawn;
        RTCamera.TargetTexture = next;
    }
}
