/*
 * Keeps the cards of one stack in two lists, those in use and a pool of inactive ones, and turns
 * list order into place. MineSnippet fills the pool, FetchSnippet moves cards from it to the back
 * of the stack, and ReturnAllSnippetsToPool takes them out of use again. Cards call Animate, Pop,
 * SlideDown and CheckForReplacement while they are dragged, and the group answers by moving all
 * its cards or by telling Delegate. FixedUpdate watches the group's corners on its own and reports
 * when it enters or leaves the screen.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One stack of post cards in a strip with its space's logo and a freeze overlay: cards further back stand deeper and
/// fainter. Reports taps, flicks, pull-downs and its own entering and leaving of the screen to its owner.
/// </summary>
public sealed partial class MediaSnippetGroup3DController : Component
{
    public MediaDataLoader? Delegate;
    [SetInScene] public Template? snippetTemplate;
    [SetInScene] public SceneObject? profileImage;
    [SetInScene] public SceneObject? Freezer;
    public bool showLinkForced;
    public int profileImagePtr = -1;
    public int index;
    public long spaceId;

    /// <summary>
    /// Inactive cards waiting for use, taken from the start and returned to the end. A card is in
    /// this list or in snippets, not in both.
    /// </summary>
    private readonly List<MediaSnippet3DController> snippetsPool = new();
    private readonly List<MediaSnippet3DController> snippets = new();
    /// <summary>
    /// Buffer refilled by each FixedUpdate, so the check allocates nothing.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[4];
    private AspectRatioFitter? aspectFitter;
    private RectTransform? myRect;
    private bool wasVisible, wasRightToScreen, wasLeftToScreen;
    private Texture? logoTexture;

    /// <summary>Cards in use, the back card first and the front card last.</summary>
    public IReadOnlyList<MediaSnippet3DController> Snippets => snippets;

    public bool IsFrozen => Freezer is not null && Freezer.ActiveSelf;

    protected override void Awake()
    {
        myRect = GetComponent<RectTransform>();
        aspectFitter = GetComponent<AspectRatioFitter>();
        if (profileImage is not null)
        {
            // Starts the logo at the scale from which its beat swells and to which it settles.
            profileImage.Transform.LocalScale = normalScale;
            if (profileImage.GetComponent<Button>() is { } tap) tap.OnClick += OnProfileImageTap;
        }
    }

    public MediaSnippet3DController this[int position] => snippets[position];

    /// <summary>
    /// The front card is the last in the list. Cards compare their own view index with this to
    /// learn whether they may be flicked up.
    /// </summary>
    public int GetNearestSnippetIndex() => snippets.Count == 0 ? -1 : snippets[^1].GetViewIndex();

    public MediaSnippet3DController MineSnippet(int imagePtr)
    {
        var card = MakeSnippet(imagePtr);
        snippetsPool.Add(card);
        // Stays hidden until FetchSnippet runs Init, which activates it.
        card.SceneObject.SetActive(false);
        return card;
    }

    public MediaSnippet3DController AddSnippet(int imagePtr, int siblingCount, int index)
    {
        var card = MakeSnippet(imagePtr);
        // The parameter hides the field of the same name: this.index is the group's place in the
        // strip, while the plain index serves as both the card's view index and its post id.
        card.Init(imagePtr, siblingCount, this.index, index, index);
        snippets.Insert(0, card);
        return card;
    }

    private MediaSnippet3DController MakeSnippet(int imagePtr)
    {
        var made = Engine.Instantiate(snippetTemplate ?? throw new InvalidOperationException("The group has no card template."), Transform);
        var card = made.GetComponent<MediaSnippet3DController>() ?? made.AddComponent<MediaSnippet3DController>();
        card.SetImagePtr(imagePtr);
        card.Delegate = Delegate;
        return card;
    }

    /// <summary>Places the next pooled card at the back; with none left the back card only takes the post id.</summary>
    public MediaSnippet3DController? FetchSnippet(int siblingCount, int viewIndex, long mediaId)
    {
        if (snippetsPool.Count == 0)
        {
            // The back card keeps its picture and place here. Pop moves the flicked card to
            // position 0 before it tells the owner, so a fetch made from that call gives the next
            // post to that very card.
            if (snippets.Count == 0) return null;
            snippets[0].SetPostId(mediaId);
            return snippets[0];
        }
        var card = snippetsPool[0];
        // The card keeps the texture pointer it was made with; only its place and post change.
        card.Init(card.GetImagePtr(), siblingCount, index, viewIndex, mediaId);
        snippets.Insert(0, card);
        snippetsPool.RemoveAt(0);
        return card;
    }

    public void ReturnAllSnippetsToPool()
    {
        // Cards go back in list order, back card first. A pool of A, B, C fetched in turn gives
        // the list C, B, A, and returning it leaves the pool as C, B, A, so C is in front next
        // time.
        foreach (var card in snippets)
        {
            card.SceneObject.SetActive(false);
            snippetsPool.Add(card);
        }
        snippets.Clear();
    }

    public void ClearAll()
    {
        // Only cards in use are destroyed; pooled ones stay available to FetchSnippet.
        foreach (var card in snippets) Engine.Destroy(card.SceneObject);
        snippets.Clear();
    }

    public void SetAspectRatio(float ratio)
    {
        if (aspectFitter is not null) aspectFitter.AspectRatio = ratio;
    }

    public void SetViewIndex(int value) => index = value;
    public int GetViewIndex() => index;
    public void SetCorrespondingSpaceId(long value) => spaceId = value;
    public object GetCorrespondingSpaceId() => spaceId;
    public void SetProfileImagePtr(int value) => profileImagePtr = value;
    public int GetProfileImagePtr() => profileImagePtr;

    public void FreezeGroup() => Freezer?.SetActive(true);
    public void UnfreezeGroup() => Freezer?.SetActive(false);
    public void ShowProfileImage() => profileImage?.SetActive(true);
    public void HideProfileImage() => profileImage?.SetActive(false);
    public void ForceShowLink() => showLinkForced = true;
    public void ForceHideLink() => showLinkForced = false;

    public void LoadProfileImage(Color dominantColor)
    {
        // A pointer of -1 means that no logo texture has been set.
        if (profileImagePtr == -1 || IsDestroyed || profileImage is null) return;
        logoTexture?.Release();
        var texture = ExternalTexture.Create(Engine, NativeTextureEntity.NativeHandle(Engine.Platform, profileImagePtr), 100, 100, this);
        logoTexture = texture;
        if (profileImage.GetComponent<Image>() is { } background) background.Color = dominantColor;
        // The logo picture sits two levels down, in the first child of the first child; the Image
        // on the logo object itself is only the coloured background.
        var holder = profileImage.Transform.ChildCount > 0 ? profileImage.Transform.GetChild(0) : null;
        if (holder is not null && holder.ChildCount > 0 && holder.GetChild(0).SceneObject.GetComponent<Image>() is { } picture)
            picture.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        linkCtrl?.SetLinkColor(dominantColor with { a = 0.5f });
    }

    public void OnProfileImageTap() => Delegate?.OnProfileImageTap(index);

    /// <summary>The front card goes to the back; the owner may give it the next post.</summary>
    public void Pop()
    {
        if (snippets.Count == 0) return;
        var front = snippets[^1];
        // With the front card last, C, B, A becomes A, C, B. The sibling index follows, so that
        // scene order and list order agree.
        snippets.RemoveAt(snippets.Count - 1);
        snippets.Insert(0, front);
        front.Transform.SetSiblingIndex(0);
        // The owner is told before the places are refreshed, so whatever it changes in the list is
        // covered by UpdateSnippets, which also brings the flicked card back to rest.
        Delegate?.OnSnippetPopped(this, front);
        UpdateSnippets();
    }

    public void UpdateSnippets()
    {
        // Each card subtracts its index from its own sibling count, so that count must equal the
        // list length for the front card to get shift 0.
        for (int i = 0; i < snippets.Count; i++) snippets[i].AdaptSnippet(i);
    }

    /// <summary>Every card behind a dragged one moves forward by up to one place as t goes to 1.</summary>
    public void Animate(float t)
    {
        for (int i = 0; i < snippets.Count; i++) snippets[i].Animate(i, t);
    }

    /// <summary>Pulls the group down; it never rises above its place.</summary>
    public void SlideDown(float shift)
    {
        if (myRect is null) return;
        var at = myRect.AnchoredPosition;
        // Down is negative: at -50 a shift of 80 would give 30 and is held at 0.
        myRect.AnchoredPosition = at.Y + shift > 0f ? at with { Y = 0f } : at with { Y = at.Y + shift };
    }

    /// <summary>Pulled down by more than half its height, the group asks to be reloaded; it snaps back either way.</summary>
    public void CheckForReplacement()
    {
        if (myRect is null) return;
        // With a height of 400 the group must stand below -200; exactly -200 is not enough.
        if (myRect.AnchoredPosition.Y < -0.5f * myRect.SizeDelta.Y) Delegate?.ReplaceGroup(index);
        myRect.AnchoredPosition = myRect.AnchoredPosition with { Y = 0f };
    }

    public void ResetAndAnimate(float timeSpan)
    {
        // Forgetting the last state makes the next check report the group as visible again if it
        // is on screen, even when no throw is asked for.
        wasVisible = wasRightToScreen = wasLeftToScreen = false;
        if (timeSpan <= 0f) return;
        HideProfileImage();
        var random = SharedRandom.Of(Engine);
        foreach (var card in snippets)
            card.Throw(new Vector2(random.Range(-1000, 1000), random.Range(1000, 3000)), timeSpan);
    }

    protected override void FixedUpdate()
    {
        if (myRect is null) return;
        myRect.GetWorldCorners(corners);
        float width = Engine.Input.ScreenSize.X;
        // Each flag survives only if all four corners lie beyond that edge, so a partly shown
        // group counts as visible. On a 1080 wide screen, corners at 1000 and 1200 leave both
        // flags false.
        bool right = true, left = true;
        for (int i = 0; i < 4; i++)
        {
            right &= corners[i].X > width;
            left &= corners[i].X < 0f;
        }
        bool visible = !right && !left;
        if (visible && !wasVisible) Delegate?.OnPostsGroupBecameVisible(index);
        else if (!visible && wasVisible) Delegate?.OnPostsGroupBecameInvisible(index);
        else if (!visible && ((wasRightToScreen && left) || (wasLeftToScreen && right)))
        {
            // Crossed the whole screen between two checks.
            Delegate?.OnPostsGroupBecameVisible(index);
            Delegate?.OnPostsGroupBecameInvisible(index);
        }
        // Stored after the comparisons, which need the previous check's values to notice a change
        // or a jump from one side to the other.
        wasVisible = visible;
        wasRightToScreen = right;
        wasLeftToScreen = left;
    }

    protected override void OnDestroy() => logoTexture?.Release();
}
