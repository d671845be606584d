using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>An on-screen label kept centred above a space, clear of it; it grows in when enabled and shrinks away when disabled.</summary>
[ExecutionOrder(10010)]
public sealed class FollowSpacePosition : Component
{
    public const float ShowSeconds = 0.4f, HideSeconds = 0.1f;

    public SpaceObject? mySpace;
    public SpaceObject? spaceOjbect;
    public RectTransform? CanvasRect;
    private RectTransform? myRect;
    private Renderer? spaceSprite;
    private Canvas? canvas;
    private Tween? scaling;

    protected override void Start()
    {
        canvas = SceneObject.GetComponentInParent<Canvas>();
        CanvasRect = canvas?.GetComponent<RectTransform>() ?? Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        myRect = GetComponent<RectTransform>();
    }

    public void SetSpaceObject(SpaceObject? space)
    {
        mySpace = spaceOjbect = space;
        spaceSprite = space?.BodyMesh;
    }

    // After the camera rig has moved for the frame, so the label sits where the space is drawn.
    protected override void LateUpdate()
    {
        if (spaceOjbect is null || !spaceOjbect || myRect is null) return;
        var camera = BaseCamera.MainCamera;
        var screen = camera.WorldToScreenPoint(spaceOjbect.Transform.Position);
        // Behind the camera a space has no place on screen.
        if (screen.Z <= 0f) return;
        float k = canvas is not null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var p = new Vector2(screen.X, screen.Y) / k;
        float spaceHeight = spaceSprite is not null && spaceSprite ? BoundsToScreenRect(spaceSprite.WorldBounds).height / k : 0f;
        var at = new Vector2(p.X, p.Y + spaceHeight * 0.4f + myRect.Size.Y * 0.5f);
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? CanvasRect;
        var area = parent?.CanvasRect ?? new Rect(0, 0, 0, 0);
        var anchor = area.min + area.size * myRect.AnchorMin;
        // The pivot's place: with the pivot at the centre, the label's centre.
        myRect.AnchoredPosition = at - anchor + (myRect.Pivot - new Vector2(0.5f, 0.5f)) * myRect.Size;
    }

    /// <summary>
    /// The screen rectangle of world bounds, measured at the bounds' own depth: the spaces stand well off the plane,
    /// where the plane's depth would make them look far smaller than they are drawn.
    /// </summary>
    public static Rect BoundsToScreenRect(Bounds bounds)
    {
        var camera = BaseCamera.MainCamera;
        float z = bounds.Center.Z;
        var a = camera.WorldToScreenPoint(new Vector3(bounds.Min.X, bounds.Max.Y, z));
        var b = camera.WorldToScreenPoint(new Vector3(bounds.Max.X, bounds.Min.Y, z));
        return new Rect(a.X, camera.Engine.Input.ScreenSize.Y - a.Y, b.X - a.X, a.Y - b.Y);
    }

    protected override void OnEnable() => TweenScale(1f, ShowSeconds);

    protected override void OnDisable() => TweenScale(0f, HideSeconds);

    private void TweenScale(float to, float seconds)
    {
        var t = Transform;
        // A show and a hide in quick turn: the later one wins.
        scaling?.Kill();
        scaling = Engine.Tweens.To(() => t.LocalScale.X, s => t.LocalScale = new Vector3(s, s, t.LocalScale.Z), to, seconds);
    }
}
