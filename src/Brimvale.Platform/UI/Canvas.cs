namespace Brimvale.Platform;

/// <summary>
/// A screen-space overlay drawn over every camera. Its units are screen pixels divided by <see cref="ScaleFactor"/>,
/// origin bottom-left. Children draw in hierarchy order, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public float ScaleFactor { get; set; } = 1f;

    public Rect CanvasRect
    {
        get
        {
            var s = Engine.Input.ScreenSize;
            float k = ScaleFactor > 0 ? ScaleFactor : 1f;
            return new Rect(0, 0, s.X / k, s.Y / k);
        }
    }

    /// <summary>The live graphics under this canvas in drawing order.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        foreach (var child in t.Children) Collect(child, into);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Remove(this);
}
