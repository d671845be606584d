using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// Lines up the active children of its rect one after another with their own sizes, from the top (vertical) or the
/// left (horizontal), inside a padding and with a spacing between them. Laid out again in a late update only when
/// its children, their sizes or the padding changed, so a child moved by hand keeps its place until then.
/// </summary>
public abstract class LayoutGroup : Component
{
    private int laidOut;
    private bool hasLayout;

    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Width and height of the laid-out children with the padding, as of the last layout.</summary>
    public Vector2 ContentSize { get; private set; }

    protected abstract bool Vertical { get; }

    public void SetLayout()
    {
        float at = Vertical ? PaddingTop : PaddingLeft;
        float across = 0f;
        bool any = false;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var r = child.SceneObject.GetComponent<RectTransform>();
            if (r is null) continue;
            any = true;
            r.Anchor = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            var size = LayoutElement.SizeOf(r) * new Vector2(child.LocalScale.X, child.LocalScale.Y);
            if (Vertical)
            {
                r.AnchoredPosition = new Vector2(PaddingLeft, -at);
                at += size.Y + Spacing;
                across = MathF.Max(across, size.X);
            }
            else
            {
                r.AnchoredPosition = new Vector2(at, -PaddingTop);
                at += size.X + Spacing;
                across = MathF.Max(across, size.Y);
            }
        }
        if (any) at -= Spacing;
        ContentSize = Vertical
            ? new Vector2(PaddingLeft + across + PaddingRight, at + PaddingBottom)
            : new Vector2(at + PaddingRight, PaddingTop + across + PaddingBottom);
        laidOut = Signature();
        hasLayout = true;
    }

    // What the layout depends on; positions are left out, so moving a child does not undo itself.
    private int Signature()
    {
        var h = new HashCode();
        h.Add(PaddingLeft);
        h.Add(PaddingRight);
        h.Add(PaddingTop);
        h.Add(PaddingBottom);
        h.Add(Spacing);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            h.Add(RuntimeHelpers.GetHashCode(child));
            h.Add(child.SceneObject.ActiveSelf);
            h.Add(child.LocalScale.X);
            h.Add(child.LocalScale.Y);
            if (child.SceneObject.GetComponent<RectTransform>() is { } r) h.Add(LayoutElement.SizeOf(r));
        }
        return h.ToHashCode();
    }

    protected internal override void OnEnable() => SetLayout();

    protected internal override void LateUpdate()
    {
        if (!hasLayout || Signature() != laidOut) SetLayout();
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>
/// Sizes a child of a layout group at least this wide or high (a negative minimum is none); a child without one
/// takes its own rect's size.
/// </summary>
public sealed class LayoutElement : Component
{
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;

    public static Vector2 SizeOf(RectTransform r)
    {
        var size = r.SizeDelta;
        if (r.SceneObject.GetComponent<LayoutElement>() is not { Enabled: true } e) return size;
        return new Vector2(MathF.Max(size.X, e.MinWidth), MathF.Max(size.Y, e.MinHeight));
    }
}
