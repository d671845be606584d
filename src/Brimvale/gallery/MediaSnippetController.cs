using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A picture card of a flat stack: dragged up or down past half its height it goes to the back of the stack; a
/// sideways drag scrolls the strip it sits in.
/// </summary>
public sealed class MediaSnippetController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float SidewaysRatio = 1.35f;
    private const float RiseDivisor = 50f;
    private const float ShrinkPerPlace = 0.05f;
    private const float FadePerPlace = 0.4f;

    private MediaSnippetGroupController? snippetGroupCtrl;
    private RectTransform? myRect;
    private ScrollRect? scrollRect;
    private RawImage? image;
    private Vector2 initAnchoredPos;
    private bool isDraggingVertically;

    public bool IsDraggingVertically => isDraggingVertically;
    public RawImage? Picture => image;

    protected override void Awake()
    {
        scrollRect = GetComponentInParent<ScrollRect>();
        if (scrollRect is null)
        {
            Destroy(this);
            return;
        }
        snippetGroupCtrl = GetComponentInParent<MediaSnippetGroupController>();
        myRect = GetComponent<RectTransform>();
        image = GetComponentInChildren<RawImage>();
        initAnchoredPos = myRect?.AnchoredPosition ?? Vector2.Zero;
    }

    public void Reset(int siblingsCount, int myIndex) => Adapt(siblingsCount - 1 - myIndex);

    /// <summary>Every card but the front one moves forward by up to one place as t goes to 1.</summary>
    public void Animate(int siblingsCount, int myIndex, float t)
    {
        if (myIndex == siblingsCount - 1) return;
        Adapt(Mathf.Lerp(siblingsCount - myIndex - 1, siblingsCount - myIndex - 2, t));
    }

    /// <summary>Back at rest, then raised, shrunk and faded by its place in the stack.</summary>
    private void Adapt(float shift)
    {
        if (myRect is null) return;
        myRect.AnchoredPosition = initAnchoredPos + new Vector2(0f, shift * Engine.Input.ScreenSize.Y / RiseDivisor / Scale());
        Transform.LocalScale = Vector3.One * (1f - ShrinkPerPlace * shift);
        if (image is not null) image.Color = new Color(1f, 1f, 1f, 1f - FadePerPlace * shift);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        isDraggingVertically = !(MathF.Abs(d.X) > MathF.Abs(d.Y * SidewaysRatio));
        if (!isDraggingVertically) scrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDraggingVertically)
        {
            scrollRect?.OnDrag(eventData);
            return;
        }
        if (myRect is null) return;
        var before = myRect.AnchoredPosition;
        myRect.AnchoredPosition = before + new Vector2(0f, eventData.Delta.Y / Scale());
        float height = myRect.SizeDelta.Y;
        float g = height > 0f ? MathF.Abs((before.Y - initAnchoredPos.Y) / height) : 0f;
        if (image is not null) image.Color = image.Color with { a = 1f - g };
        snippetGroupCtrl?.Animate(g);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isDraggingVertically)
        {
            scrollRect?.OnEndDrag(eventData);
            return;
        }
        isDraggingVertically = false;
        if (myRect is not null && MathF.Abs(myRect.AnchoredPosition.Y - initAnchoredPos.Y) > myRect.SizeDelta.Y / 2f) snippetGroupCtrl?.Pop();
        else snippetGroupCtrl?.Refresh();
    }

    // Screen pixels per canvas unit.
    private float Scale() => myRect?.Canvas is { ScaleFactor: > 0f } canvas ? canvas.ScaleFactor : 1f;
}

/// <summary>A flat stack of picture cards, back card first; flicking the front card sends it to the back.</summary>
public sealed class MediaSnippetGroupController : Component
{
    private readonly List<MediaSnippetController> snippets = new();

    /// <summary>Cards, the back card first and the front card last.</summary>
    public IReadOnlyList<MediaSnippetController> Snippets => snippets;

    protected override void Start()
    {
        snippets.Clear();
        snippets.AddRange(GetComponentsInChildren<MediaSnippetController>());
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < snippets.Count; i++) snippets[i].Reset(snippets.Count, i);
    }

    public void Animate(float t)
    {
        for (int i = 0; i < snippets.Count; i++) snippets[i].Animate(snippets.Count, i, t);
    }

    public void Pop()
    {
        if (snippets.Count == 0) return;
        var front = snippets[^1];
        snippets.RemoveAt(snippets.Count - 1);
        snippets.Insert(0, front);
        front.Transform.SetSiblingIndex(0);
        Refresh();
    }
}
