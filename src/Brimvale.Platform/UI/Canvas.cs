namespace Brimvale.Platform;

/// <summary>
/// A screen-space overlay drawn over every camera. Its units are screen pixels divided by <see cref="ScaleFactor"/>,
/// origin bottom-left. Children draw in hierarchy order, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public float ScaleFactor { get; set; } = 1f;
    /// <summary>
    /// Vertical field of view, in degrees, of a perspective looking at the canvas's centre; 0 draws it flat.
    /// Rectangles pushed back along their local z then shrink toward the centre, for drawing and for hits alike.
    /// </summary>
    public float PerspectiveFieldOfView { get; set; }

    /// <summary>How large a rectangle this far behind the canvas plane shows: 1 on the plane.</summary>
    public float PerspectiveScale(float depth)
    {
        if (PerspectiveFieldOfView <= 0f || depth == 0f) return 1f;
        float distance = CanvasRect.height * 0.5f / MathF.Tan(PerspectiveFieldOfView * 0.5f * Mathf.Deg2Rad);
        return distance / MathF.Max(1f, distance + depth);
    }

    public Rect CanvasRect
    {
        get
        {
            var s = Engine.Input.ScreenSize;
            float k = ScaleFactor > 0 ? ScaleFactor : 1f;
            return new Rect(0, 0, s.X / k, s.Y / k);
        }
    }

    private readonly List<float> depths = new();

    /// <summary>
    /// The live graphics under this canvas in drawing order. Seen in perspective, deeper graphics come first, so
    /// nearer ones cover them whatever the hierarchy says; at one depth the hierarchy's order holds.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(Transform, into);
        if (PerspectiveFieldOfView > 0f) SortByDepth(into);
    }

    // An insertion sort: stable, allocation-free, and quick on lists that are nearly in order already.
    private void SortByDepth(List<Graphic> graphics)
    {
        depths.Clear();
        for (int i = 0; i < graphics.Count; i++) depths.Add(graphics[i].RectTransform.DepthIn(this));
        for (int i = 1; i < graphics.Count; i++)
        {
            var g = graphics[i];
            float d = depths[i];
            int j = i - 1;
            for (; j >= 0 && depths[j] < d; j--)
            {
                graphics[j + 1] = graphics[j];
                depths[j + 1] = depths[j];
            }
            graphics[j + 1] = g;
            depths[j + 1] = d;
        }
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        // By index: walking the read-only views with foreach would box an enumerator per object.
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);
}
