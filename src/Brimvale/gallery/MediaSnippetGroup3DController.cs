using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One stack of post cards in a strip, with its space's logo; reports taps, flicks and pulls to its owner.</summary>
public sealed partial class MediaSnippetGroup3DController : Component
{
    public int index;
    public long spaceId;
    public int profileImagePtr;
    public MediaDataLoader? Delegate;
    public float aspectRatio = 1f;

    private readonly List<MediaSnippet3DController> snippetsPool = new();
    private readonly List<MediaSnippet3DController> snippets = new();

    public bool Frozen { get; private set; }
    public bool LogoShown { get; private set; } = true;
    public bool LinkAllowed { get; private set; } = true;
    public bool ProfileImageLoaded { get; private set; }

    /// <summary>Cards in stack order, the front card first.</summary>
    public IReadOnlyList<MediaSnippet3DController> Snippets => snippets;

    public void SetAspectRatio(float ratio) => aspectRatio = ratio;

    /// <summary>Makes a pooled card that shows the given host texture.</summary>
    public MediaSnippet3DController MineSnippet(int texturePtr)
    {
        var cardObject = new SceneObject(Engine, "Snippet", Transform);
        var rect = cardObject.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 0.5f);
        cardObject.AddComponent<Image>();
        var card = cardObject.AddComponent<MediaSnippet3DController>();
        card.texturePtr = texturePtr;
        card.Group = this;
        card.SceneObject.SetActive(false);
        snippetsPool.Add(card);
        return card;
    }

    /// <summary>A card at view index v of a stack of count cards, showing the post; reuses the card already there.</summary>
    public MediaSnippet3DController? FetchSnippet(int count, int viewIndex, long postId)
    {
        var card = snippets.Find(s => s.viewIndex == viewIndex);
        if (card is null)
        {
            if (snippetsPool.Count == 0) return null;
            card = snippetsPool[0];
            snippetsPool.RemoveAt(0);
            snippets.Add(card);
        }
        card.viewIndex = viewIndex;
        card.count = count;
        card.postId = postId;
        card.SceneObject.SetActive(true);
        LayOutStack();
        return card;
    }

    public void ReturnAllSnippetsToPool()
    {
        foreach (var card in snippets)
        {
            card.SceneObject.SetActive(false);
            snippetsPool.Add(card);
        }
        snippets.Clear();
    }

    public void ResetAndAnimate(float delay)
    {
        ReturnAllSnippetsToPool();
        Frozen = false;
    }

    public void Freeze() => Frozen = true;

    public void Unfreeze() => Frozen = false;

    public void ShowProfileImage() => SetLogoShown(true);

    public void HideProfileImage() => SetLogoShown(false);

    private void SetLogoShown(bool shown)
    {
        LogoShown = shown;
        Logo?.SceneObject.SetActive(shown);
    }

    public void ForceShowLink() => LinkAllowed = true;

    public void ForceHideLink() => LinkAllowed = false;

    public void LoadProfileImage(Color background)
    {
        ProfileImageLoaded = true;
        if (Logo is not null) Logo.Color = background;
        linkCtrl?.SetLinkColor(background with { a = 0.5f });
    }

    private Image? Logo => Transform.Find("Logo")?.SceneObject.GetComponent<Image>();

    /// <summary>Cards further back are smaller, higher and fainter; the front card is drawn last, on top.</summary>
    private void LayOutStack()
    {
        var size = GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100f, 100f);
        for (int p = snippets.Count - 1; p >= 0; p--)
        {
            var card = snippets[p];
            var rect = card.GetComponent<RectTransform>()!;
            float shrink = 1f - 0.1f * p;
            rect.SizeDelta = new Vector2(size.X * 0.8f * shrink, size.Y * 0.8f * shrink);
            rect.AnchoredPosition = new Vector2(0f, 6f * p - size.Y * 0.05f);
            var image = card.GetComponent<Image>()!;
            image.Color = new Color(image.Color.r, image.Color.g, image.Color.b, 1f - 0.3f * p);
            card.Transform.SetSiblingIndex(int.MaxValue);
        }
        Transform.Find("Logo")?.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>The front card goes to the back of the stack; the owner may give it the next post.</summary>
    public void PopFront()
    {
        if (Frozen || snippets.Count == 0) return;
        var front = snippets[0];
        snippets.RemoveAt(0);
        snippets.Add(front);
        Delegate?.OnSnippetPopped(this, front);
        LayOutStack();
    }

    public void TapPost(MediaSnippet3DController card) => Delegate?.OnPostTap(index, card.postId);

    public void TapLogo() => Delegate?.OnProfileImageTap(index);

    public void PullDown() => Delegate?.ReplaceGroup(index);
}

/// <summary>One post card of a stack: a tap opens its post, a flick up sends it to the back, a pull down reloads the stack.</summary>
public sealed class MediaSnippet3DController : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float FlickDistance = 40f;

    public int texturePtr;
    public int viewIndex;
    public int count;
    public long postId;
    public MediaSnippetGroup3DController? Group;

    public bool VideoMarkShown { get; set; }
    public bool SpinnerStopped { get; set; }
    public (int Width, int Height)? LoadedImageSize { get; private set; }

    public void ShowPlaceholder()
    {
        LoadedImageSize = null;
        if (GetComponent<Image>() is { } image) image.Color = new Color(1f, 1f, 1f, image.Color.a);
    }

    public void LoadImage(int width, int height) => LoadedImageSize = (width, height);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Vector2.Distance(eventData.Position, eventData.PressPosition) < FlickDistance) Group?.TapPost(this);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        float rise = eventData.Position.Y - eventData.PressPosition.Y;
        if (rise > FlickDistance) Group?.PopFront();
        else if (rise < -FlickDistance) Group?.PullDown();
    }
}

/// <summary>The space's logo on a stack: a tap flies the camera to the space.</summary>
public sealed class MediaSnippetGroupLogo : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<MediaSnippetGroup3DController>()?.TapLogo();
}
