using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Skybox clears to the scene's sky (<see cref="RenderRegistry.Skybox"/>), or to the background colour without one.</summary>
/// <summary>
/// What a camera clears before it draws; <see cref="Depth"/> keeps the views drawn before it and draws over them, its
/// own objects hiding one another by depth as in a view of their own.
/// </summary>
public enum CameraClearFlags { SolidColor, Nothing, Skybox, Depth }

/// <summary>
/// A view of the scene. Screen points are pixels with the origin at the bottom-left of the screen (or of the target
/// texture); viewport points are 0..1 over the camera's rect. The z of a screen or viewport point is the distance in
/// front of the camera along its forward axis. The backend draws with <see cref="ViewMatrix"/> and
/// <see cref="ProjectionMatrix"/>, so these conversions match the pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the vertical size of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>The part of the screen drawn into, in 0..1 (bottom-left origin).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }
    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>A colour laid over the camera's whole view once it and its effects have drawn; clear lays nothing.</summary>
    public Color OverlayColor { get; set; } = Color.clear;
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>
    /// For a camera that draws into a texture: while its view holds still it draws again only after this many
    /// seconds; 0 draws every frame.
    /// </summary>
    public float RefreshInterval { get; set; }

    private ImmediateGeometry? postRender;

    /// <summary>Lines and strips drawn over this camera's view after its draw list, this frame only.</summary>
    public ImmediateGeometry PostRender => postRender ??= new ImmediateGeometry(Engine);

    /// <summary>The first enabled camera tagged "MainCamera" in the current engine.</summary>
    public static Camera? main => RenderRegistry.Of(Engine.Current).MainCamera;
    public static IReadOnlyList<Camera> allCameras => RenderRegistry.Of(Engine.Current).Cameras;

    public Vector2 TargetSize =>
        TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.Input.ScreenSize;

    /// <summary>The camera's rect in pixels of its target.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var r = Rect;
            float x0 = Mathf.Clamp01(r.xMin), y0 = Mathf.Clamp01(r.yMin), x1 = Mathf.Clamp01(r.xMax), y1 = Mathf.Clamp01(r.yMax);
            return Rect.MinMaxRect(x0 * s.X, y0 * s.Y, x1 * s.X, y1 * s.Y);
        }
    }

    public int PixelWidth => (int)PixelRect.width;
    public int PixelHeight => (int)PixelRect.height;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>Left-handed, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            // An orthographic view may reach behind its camera; a perspective one cannot.
            float near = Orthographic ? NearClipPlane : MathF.Max(NearClipPlane, 1e-4f);
            float far = MathF.Max(FarClipPlane, near + 1e-3f);
            if (Orthographic)
            {
                float h = OrthographicSize * 2f;
                return Matrix4x4.CreateOrthographicLeftHanded(h * Aspect, h, near, far);
            }
            float fov = Mathf.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float depth = Vector3.Transform(world, ViewMatrix).Z;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ViewToWorld(ViewPoint(viewport.X, viewport.Y, viewport.Z));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float near = MathF.Max(NearClipPlane, 1e-4f);
        var onNear = ViewPoint(viewport.X, viewport.Y, near);
        var direction = Orthographic ? Vector3.UnitZ : onNear;
        return new Ray(ViewToWorld(onNear), Vector3.Transform(direction, Transform.Rotation));
    }

    private Vector3 ScreenToViewport(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.width > 0 ? (screen.X - r.x) / r.width : 0f,
            r.height > 0 ? (screen.Y - r.y) / r.height : 0f,
            screen.Z);
    }

    /// <summary>The point in view space (x right, y up, z forward) at that viewport position and depth.</summary>
    private Vector3 ViewPoint(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        float halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(Mathf.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad / 2f);
        return new Vector3(nx * halfHeight * Aspect, ny * halfHeight, depth);
    }

    private Vector3 ViewToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);
}
