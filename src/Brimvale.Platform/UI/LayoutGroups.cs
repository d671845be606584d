using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// Lines up the active children of its rect one after another with their own sizes, from the top (vertical) or the
/// left (horizontal), inside a padding and with a spacing between them. Laid out every late update.
/// </summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    protected abstract bool Vertical { get; }

    public void SetLayout()
    {
        float at = Vertical ? PaddingTop : PaddingLeft;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var r = child.SceneObject.GetComponent<RectTransform>();
            if (r is null) continue;
            r.Anchor = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            var size = r.SizeDelta * new Vector2(child.LocalScale.X, child.LocalScale.Y);
            if (Vertical)
            {
                r.AnchoredPosition = new Vector2(PaddingLeft, -at);
                at += size.Y + Spacing;
            }
            else
            {
                r.AnchoredPosition = new Vector2(at, -PaddingTop);
                at += size.X + Spacing;
            }
        }
    }

    protected internal override void OnEnable() => SetLayout();
    protected internal override void LateUpdate() => SetLayout();
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
