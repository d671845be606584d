/*
 * A tap marker is moved to the tapped point, then grows from nothing to full scale while its image
 * fades out. Ripple drives it all: it places the rectangle, ends a ripple still running, sizes the
 * rectangle from the camera's depth and plays a new tween sequence. When that completes, the
 * caller's callback runs and ResetIndicator makes the marker ready for the next tap.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A ripple played on the screen at a tapped point, sized by the camera's zoom.</summary>
public sealed class TouchIndicatorController : Component
{
    public float animationTime;
    public float minScale;
    public float maxScale;
    private Graphic? rawImage;
    private Canvas? canvasRect;
    private RectTransform? myRect;
    private Sequence? sequence;

    protected override void Awake()
    {
        rawImage = GetComponent<Graphic>();
        canvasRect = Root().GetComponent<Canvas>();
        myRect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        ResetIndicator();
    }

    private SceneObject Root()
    {
        // The canvas is looked for on the topmost ancestor alone; if it has none, MoveTo leaves
        // the marker where it is.
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject;
    }

    public void Ripple(Vector2 screenPos, Action? onRippleComplete)
    {
        MoveTo(screenPos);
        // Ended before the new sequence is built, so that two sequences do not drive the same
        // scale and alpha.
        if (sequence is not null && sequence.IsActive) sequence.Complete();
        UpdateRectSize();
        var image = rawImage;
        var s = Tweens.Sequence();
        s.Append(Transform.TweenScale(1f, animationTime).SetEase(Ease.OutCubic));
        // The fade takes nine tenths of the time, so the image is gone before the growth ends.
        if (image is not null) s.Join(image.TweenAlpha(0f, 0.9f * animationTime));
        s.OnComplete(() =>
        {
            onRippleComplete?.Invoke();
            ResetIndicator();
        });
        s.Play();
        sequence = s;
    }

    // The canvas's own units, measured from the indicator's anchor.
    private void MoveTo(Vector2 screen)
    {
        if (myRect is null || canvasRect is null) return;
        var area = canvasRect.CanvasRect;
        float k = canvasRect.ScaleFactor > 0 ? canvasRect.ScaleFactor : 1f;
        var local = screen / k;
        // With scale factor 2, a tap at (800, 600) is (400, 300) in canvas units. On a 960 by 540
        // area starting at (0, 0), a centred anchor lies at (480, 270), giving (-80, 30).
        var anchor = area.min + area.size * myRect.AnchorMin;
        myRect.AnchoredPosition = local - anchor;
    }

    /// <summary><see cref="minScale"/> wide at the far zoom limit, <see cref="maxScale"/> at the near one.</summary>
    public void UpdateRectSize()
    {
        if (myRect is null) return;
        // The limits are negated because the camera sits at negative z. With minZoom 100 and
        // maxZoom 10, z = -55 gives t = 0.5, a side halfway between the two scales.
        float t = Mathf.InverseLerp(-CameraLimits.minZoom, -CameraLimits.maxZoom, BaseCamera.MainCamera.Transform.Position.Z);
        float side = Mathf.Lerp(minScale, maxScale, t);
        myRect.SizeDelta = new Vector2(side, side);
    }

    public void ResetIndicator()
    {
        // Zero scale hides the marker between ripples, and white restores the alpha that the fade
        // took away.
        Transform.LocalScale = Vector3.Zero;
        if (rawImage is not null && rawImage) rawImage.Color = Color.white;
    }
}
