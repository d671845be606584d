/*
 * Draws a post as a quad whose size follows the camera's distance and whose opacity follows
 * colorAlpha. Awake gathers the optional parts, and each may be missing. Update passes the alpha
 * on to the quad, the video icon and the effect, while UpdatePosition and UpdateScale set the
 * transform from the post's world position and the main camera.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A flat textured quad beside its space that grows as the camera comes near.</summary>
public sealed class QuadPost : Post, IVisibilityListener
{
    public MeshRenderer? videoIcon;
    public SpriteRenderer? Effect;
    public float minZoom = 10f;
    public float maxZoom = 12f;
    public float minScale = 0.5f;
    public float maxScale = 5f;
    private TextureInvelope? invelope;
    private Transform? pivot;
    private MeshRenderer? myRenderer;
    private Material? videoIconMat;

    protected override void Awake()
    {
        base.Awake();
        invelope = GetComponent<TextureInvelope>();
        myRenderer = GetComponent<MeshRenderer>();
        videoIconMat = videoIcon?.Material;
        pivot = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void Update()
    {
        base.Update();
        // Written anew each Update, so the opaque white set by LoadImage takes on the current
        // alpha at the next one.
        dominantColor = dominantColor with { a = colorAlpha };
        if (videoIcon is not null && videoIcon.Enabled && videoIconMat is not null) videoIconMat.Color = videoIconMat.Color with { a = colorAlpha };
        if (Effect is not null && Effect.Enabled) Effect.Color = Effect.Color with { a = colorAlpha };
        invelope?.UpdateColor(dominantColor);
    }

    public override void SetSpecial(bool enable)
    {
        isSpecial = enable;
        if (Effect is not null) Effect.Enabled = enable;
        int n = Transform.Parent?.ChildCount ?? 0;
        // Both orders lie below zero and fall as siblings are added, the effect one step behind
        // the quad: 3 siblings give -7 and -8, no parent gives -1 and -2.
        if (myRenderer is not null) myRenderer.SortingOrder = -(2 * n + 1);
        if (Effect is not null) Effect.SortingOrder = -(2 * n + 2);
    }

    public override void UpdatePosition()
    {
        // Puts the pivot, not the quad's centre, on worldPosition. The offset is measured at the
        // current scale, so after a scale change the pivot is off until this runs again.
        var offset = pivot is null ? Vector3.Zero : Transform.Position - pivot.Position;
        Transform.Position = worldPosition + offset;
    }

    public override void UpdateScale()
    {
        float d = Vector3.Distance(Transform.Position, BaseCamera.MainCamera.Transform.Position);
        Transform.LocalScale = Vector3.One * ScaleAt(d);
    }

    /// <summary>Largest at <see cref="minZoom"/> or nearer, smallest <see cref="maxZoom"/> beyond it.</summary>
    public float ScaleAt(float distance)
    {
        // With the default fields, distance 16 gives 1 - 6 / 12 = 0.5 and a scale of 2.75 before
        // randomScaler; from 22 on it stays at 0.5.
        float factor = Mathf.Clamp01(1f - (distance - minZoom) / maxZoom);
        return Mathf.Lerp(minScale, maxScale, factor) * randomScaler;
    }

    public override void LoadImage(int width, int height)
    {
        base.LoadImage(width, height);
        dominantColor = Color.white;
        if (videoIcon is not null) videoIcon.Enabled = isVideo;
        invelope?.UpdateTexture(postTexture);
    }

    public void OnBecameVisible()
    {
        IsVisible = true;
        Delegate?.OnPostBecameVisible(this);
    }

    public void OnBecameInvisible() => IsVisible = false;
}
