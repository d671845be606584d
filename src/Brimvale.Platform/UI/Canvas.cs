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
