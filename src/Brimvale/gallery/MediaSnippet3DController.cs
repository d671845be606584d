/*
 * Carries one card from its entry to its removal, while the group above it decides every change of
 * place. The group calls Init, whose slide routine brings the card in; later AdaptSnippet and
 * Animate turn its list position into a shift, which Adapt turns into depth and opacity. Adapt
 * only stores the depth: LateUpdate writes it to the transform. OnBeginDrag classes a drag once,
 * and its flags send later events to the ScrollRect, the group or the card itself. On release the
 * card calls Pop or UpdateSnippets on the group, which come back through AdaptSnippet and put it
 * at rest.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One post card of a stack. Its place s in the stack (0 in front) sets its depth, 30 x s, and its opacity,
/// 1 - 0.2 x s. Flicked up it goes to the back, pulled down it drags its group, swiped sideways it scrolls the strip,
/// tapped it opens its post.
/// </summary>
public sealed class MediaSnippet3DController : Component,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    private const float DepthTolerance = 30f;
    private const float OpacityStep = 0.2f;

    public MediaDataLoader? Delegate;
    [SetInScene] public RawImage? Image;
    [SetInScene] public SceneObject? VideoIcon;
    public float depth;
    public float depthTolerance = DepthTolerance;

    private MediaSnippetGroup3DController? snippetGroupCtrl;
    private AspectRatioFitter? aspectRatioFitter;
    private LoaderAnimator? loaderAnimator;
    private RectTransform? myRect;
    private CanvasGroup? alphaController;
    private ScrollRect? scrollRect;
    /// <summary>
    /// Rest position, read once in Awake: slides start from it, Adapt returns to it and drag
    /// distances are measured from it.
    /// </summary>
    private Vector3 initAnchoredPos;
    private float offsetY;
    /// <summary>
    /// At most one kind of drag is live: scrolling excludes both vertical flags, and isDraggingDown
    /// is set only together with isDraggingVertically.
    /// </summary>
    private bool isDraggingVertically, isDraggingDown, isInitAnimPlaying, pointerDown, scrolling;
    private long mediaId;
    private int myPtr;
    private int siblingCount;
    private int viewIndex;
    private int parentIndex;
    private Texture? picture;
    private Routine? slide, thrown;

    public bool IsSliding => isInitAnimPlaying;
    public bool VideoIconShown => VideoIcon is not null && VideoIcon.ActiveSelf;
    public bool SpinnerShown => loaderAnimator is not null && loaderAnimator.SceneObject.ActiveSelf;
    public Texture? Picture => Image?.Texture;
    public float Opacity => alphaController?.Alpha ?? 1f;

    protected override void Awake()
    {
        myRect = GetComponent<RectTransform>();
        // Fading goes through this group's alpha, so one is added when the card has none.
        alphaController = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        snippetGroupCtrl = GetComponentInParent<MediaSnippetGroup3DController>();
        aspectRatioFitter = GetComponentInChildren<AspectRatioFitter>(true);
        loaderAnimator = GetComponentInChildren<LoaderAnimator>(true);
        scrollRect = GetComponentInParent<ScrollRect>();
        var rest = myRect?.AnchoredPosition ?? Vector2.Zero;
        initAnchoredPos = new Vector3(rest, 0f);
    }

    public int GetViewIndex() => viewIndex;
    public long GetPostId() => mediaId;
    public void SetPostId(long id) => mediaId = id;
    public int GetImagePtr() => myPtr;
    public void SetImagePtr(int ptr) => myPtr = ptr;
    public int SiblingCount => siblingCount;
    public int ParentIndex => parentIndex;

    /// <summary>Places the card at the back of its group, filling it, and slides it in.</summary>
    public void Init(int texturePtr, int siblingCount, int parentIndex, int viewIndex, long mediaId)
    {
        SceneObject.SetActive(true);
        this.viewIndex = viewIndex;
        this.parentIndex = parentIndex;
        this.mediaId = mediaId;
        // Sibling 0 mirrors the group's list, where a newly placed card is inserted at position 0,
        // the back.
        Transform.SetSiblingIndex(0);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (myRect is not null)
        {
            myRect.AnchorMin = Vector2.Zero;
            myRect.AnchorMax = Vector2.One;
            myRect.AnchoredPosition = Vector2.Zero;
            myRect.SizeDelta = Vector2.Zero;
        }
        myPtr = texturePtr;
        this.siblingCount = siblingCount;
        loaderAnimator?.SceneObject.SetActive(true);
        Slide();
    }

    public void Slide()
    {
        // A card of a hidden group has no slide-in to show.
        if (!IsActiveAndEnabled) return;
        StopCoroutine(slide);
        // A throw still running would go on turning, fading and moving the card while it slides
        // in.
        StopCoroutine(thrown);
        // Placed in a hidden group (a reload that came after the strip let it go): no one would see it come in.
        if (!IsActiveAndEnabled)
        {
            Adapt(viewIndex);
            return;
        }
        // The wait staggers the cards: view index 0 starts at once, index 3 after 0.3 s.
        slide = StartCoroutine(SlideIn(1000f, 0.2f, viewIndex / 10f, viewIndex));
    }

    private IEnumerator SlideIn(float distance, float time, float wait, int k)
    {
        isInitAnimPlaying = true;
        // For k = 2 the card lands at depth 60 with opacity 0.6. The loop reads the depth field on
        // each pass, so an Adapt during the slide moves the landing point.
        depth = depthTolerance * k;
        var rest = new Vector2(initAnchoredPos.X, initAnchoredPos.Y);
        float endAlpha = 1f - OpacityStep * k;
        if (myRect is not null) myRect.AnchoredPosition = rest;
        Transform.LocalPosition = new Vector3(0f, 0f, distance);
        SetOpacity(0f);
        if (wait > 0f) yield return new WaitForSeconds(wait);
        float elapsed = 0f, progress = 0f;
        while (progress < 1f)
        {
            // The clamp makes the last pass run at exactly 1, so the card ends on its depth
            // however long the last frame took.
            progress = Math.Clamp(elapsed / time, 0f, 1f);
            Transform.LocalPosition = new Vector3(0f, 0f, distance + (depth - distance) * progress);
            SetOpacity(endAlpha * progress);
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }
        isInitAnimPlaying = false;
    }

    /// <summary>Spins, fades and falls away along the direction for the time given.</summary>
    public void Throw(Vector2 dir, float timeSpan)
    {
        if (!IsActiveAndEnabled) return;
        StopCoroutine(thrown);
        thrown = StartCoroutine(Throwing(dir, timeSpan));
    }

    private IEnumerator Throwing(Vector2 dir, float timeSpan)
    {
        for (float elapsed = 0f; elapsed < timeSpan; elapsed += Engine.Time.DeltaTime)
        {
            float dt = Engine.Time.DeltaTime;
            Transform.LocalRotation *= Rotations.Euler(0f, 0f, 500f * dt);
            SetOpacity(Opacity - dt);
            // The direction is this routine's own copy, bent downward as it runs: a start of 2000
            // upward is used up after about 0.2 s, and from then on the card falls.
            dir.Y -= 10000f * dt;
            if (myRect is not null) myRect.AnchoredPosition += dir * dt;
            yield return null;
        }
    }

    private void Adapt(float shift)
    {
        // During the slide-in the position belongs to the routine; the depth below is stored all
        // the same and takes effect there.
        if (!isInitAnimPlaying && myRect is not null) myRect.AnchoredPosition = new Vector2(initAnchoredPos.X, initAnchoredPos.Y);
        depth = depthTolerance * shift;
        SetOpacity(1f - OpacityStep * shift);
    }

    /// <summary>
    /// Counts places from the front: with a sibling count of 4, list index 3 gives shift 0 and
    /// index 0 gives shift 3. The count is the one handed to Init, not the group's present list
    /// length.
    /// </summary>
    public void AdaptSnippet(int myIndex) => Adapt(siblingCount - 1 - myIndex);

    public void Animate(int myIndex, float t)
    {
        // The dragged card follows the pointer and sets its own opacity, so only the others move
        // up. The shift below comes to from - t: from 2 at t = 0.5 gives 1.5, hence depth 45 and
        // opacity 0.7.
        if (isDraggingVertically) return;
        float from = siblingCount - 1 - myIndex;
        Adapt(from + (from - 1f - from) * t);
    }

    private void SetOpacity(float alpha)
    {
        if (alphaController is not null) alphaController.Alpha = alpha;
    }

    public void LoadImage(int width, int height)
    {
        if (Image is null || Image.IsDestroyed) return;
        // The card holds one external texture at a time, so the previous one is released before
        // its replacement is made; OnDestroy releases the last.
        picture?.Release();
        picture = ExternalTexture.Create(Engine, NativeTextureEntity.NativeHandle(Engine.Platform, myPtr), Math.Max(1, width), Math.Max(1, height), this);
        Image.Texture = picture;
        Image.Color = Color.white;
        // The ratio uses the sizes as given, not the ones raised to 1 above, so a height of 0
        // leaves the fitter as it was.
        if (aspectRatioFitter is not null && height > 0) aspectRatioFitter.AspectRatio = (float)width / height;
        StopLoaderAnimation();
    }

    public void LoadPlaceHolderImage()
    {
        if (Image is null) return;
        Image.Texture = null;
        Image.Color = Color.white;
    }

    public void LoadPlaceHolderImage(Texture2D texture)
    {
        if (Image is not null) Image.Texture = texture;
    }

    public void EnableVideoIcon() => VideoIcon?.SetActive(true);
    public void DisableVideoIcon() => VideoIcon?.SetActive(false);
    public void StopLoaderAnimation() => loaderAnimator?.SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData) => pointerDown = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        // A tap is a press and release with no OnDrag between them, since OnDrag clears the flag.
        if (pointerDown) Delegate?.OnPostTap(parentIndex, mediaId);
        pointerDown = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        isDraggingVertically = isDraggingDown = scrolling = false;
        // Ties count as vertical. Any card may start a pull-down, but only the front one may be
        // dragged up; an upward drag on another card sets no flag, so OnDrag ignores it.
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            scrolling = scrollRect is not null;
            scrollRect?.OnBeginDrag(eventData);
        }
        else if (d.Y < 0f) isDraggingVertically = isDraggingDown = true;
        else if (snippetGroupCtrl is not null && viewIndex == snippetGroupCtrl.GetNearestSnippetIndex()) isDraggingVertically = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        pointerDown = false;
        if (scrolling)
        {
            // The flag is set only when a ScrollRect was found, which is what the null override
            // relies on.
            scrollRect!.OnDrag(eventData);
            return;
        }
        if (!isDraggingVertically || myRect is null || snippetGroupCtrl is null) return;
        // The step on the card's own plane: screen pixels over the pixels per unit where the card stands.
        var move = eventData.Delta / myRect.PixelsPerUnit;
        offsetY = move.Y;
        if (isDraggingDown)
        {
            snippetGroupCtrl.SlideDown(move.Y);
            return;
        }
        float before = myRect.AnchoredPosition.Y;
        myRect.AnchoredPosition += move;
        float height = myRect.CanvasRect.height;
        // Progress is measured before this step and reaches 0.25 at half the canvas height, the
        // distance at which release pops the card. With a height of 1000 and an offset of 600, g
        // is 0.3 and the opacity 0.95.
        float g = height > 0f ? MathF.Abs((before - initAnchoredPos.Y) / (2f * height)) : 0f;
        SetOpacity(1f - Math.Clamp(g - 0.25f, 0f, 1f));
        snippetGroupCtrl.Animate(g);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scrolling)
        {
            scrolling = false;
            scrollRect!.OnEndDrag(eventData);
            return;
        }
        if (isDraggingVertically && myRect is not null && snippetGroupCtrl is not null)
        {
            // In a pull-down the group moved and not the card, so the card's offset stays at rest
            // and UpdateSnippets runs before the group checks its own distance.
            if (MathF.Abs(myRect.AnchoredPosition.Y - initAnchoredPos.Y) > myRect.CanvasRect.height / 2f) snippetGroupCtrl.Pop();
            else snippetGroupCtrl.UpdateSnippets();
            if (isDraggingDown) snippetGroupCtrl.CheckForReplacement();
        }
        isDraggingVertically = isDraggingDown = false;
    }

    protected override void LateUpdate()
    {
        // Only Z is replaced, so X and Y stay as the anchored position left them.
        if (!isInitAnimPlaying) Transform.LocalPosition = Transform.LocalPosition with { Z = depth };
    }

    protected override void OnDisable()
    {
        // A hidden card's routines have stopped.
        isInitAnimPlaying = isDraggingVertically = isDraggingDown = scrolling = pointerDown = false;
    }

    protected override void OnDestroy()
    {
        // The texture behind myPtr stays with the card through pooling and reuse, and is given up
        // only here.
        BridgesHandler.Instance.DestroyMyTexture(myPtr);
        picture?.Release();
    }
}
