/*
 * Runs one post as a scene object and leaves its position and scale to subclasses. Enabling the
 * post or freeing its texture takes a texture id; loading an attachment stores the ids and
 * requests the image under that texture id, and on completion LoadImage wraps the host's native
 * handle as the shown texture. Update counts the hold time and fades the alpha; LateUpdate then
 * places the post and measures the closeness that the next Update uses. Pointer events reach the
 * Delegate as a tap or a long tap, while the declutter pass works through Contacts and Obscuring.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One post shown as a scene object: its ids and first attachment, one host texture id it is drawn into, a tap or a
/// two-second long tap reported to its handler, a fade as the camera comes close, and a place in the declutter pass.
/// </summary>
public abstract class Post : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IOverlapper
{
    public const int PostsLayer = 9;
    /// <summary>
    /// Caps Contacts at three, which is enough for the declutter pass, whose highest threshold is
    /// 2.
    /// </summary>
    public const int ContactBufferSize = 3;
    public const string randomImageUrl = "https://picsum.photos/id/{0}/{1}/{2}";
    private const int HostTextureSize = 50;
    private const int FallbackImageSize = 128;

    public AppDataContainer? dataContainer;
    public bool updateScale = true;
    protected Collider2D? myCollider;
    protected readonly Collider2D[] contactColliders = new Collider2D[ContactBufferSize];
    protected AttachmentInfo? attachment;
    protected long interestId, spaceId, postId, spaceLogoId;
    protected nint myPtr;
    protected float pointerHoldTime;
    protected float hidingSpeed;
    protected bool pointerDown;
    protected string? spaceLogoLastChanged, spaceLogoExtension;
    protected bool isSpecial;
    protected bool isVideo;
    protected float colorAlpha;
    protected float randomScaler = 1f;
    protected float closeness;
    protected Texture? postTexture;
    protected Vector3 worldPosition;
    protected Color dominantColor = Color.white;
    public float LongTapTimeThreshold = 2f;

    /// <summary>
    /// The wrapper this post owns. It is set in Wrap and cleared in ReleaseWrapped, so each one
    /// created is released before the next takes its place.
    /// </summary>
    private ExternalTexture? wrapped;

    public SpaceObject? MySpace { get; set; }
    public IPostTouchEventsHandler? Delegate { get; set; }
    public long SpaceId => spaceId;
    public long InterestId => interestId;
    public long PostId { get => postId; set => postId = value; }
    public Vector3 WorldPosition => worldPosition;
    public AttachmentInfo? Attachment => attachment;
    public float ColorAlpha => colorAlpha;
    public float RandomScaler => randomScaler;
    public bool IsSpecial => isSpecial;
    public nint TexturePtr => myPtr;

    public virtual bool IsVisible { get; set; }
    public bool IsActive => SceneObject.ActiveInHierarchy;
    public int Contacts { get; set; }

    /// <summary>
    /// Kept as the collider's enabled state: hiding a post switches its collider off, so the
    /// contact counts of other posts no longer include it. Without a collider it reads false and
    /// setting it does nothing.
    /// </summary>
    public bool Obscuring
    {
        get => myCollider is not null && !myCollider.Enabled;
        set
        {
            if (myCollider is not null) myCollider.Enabled = !value;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData) => pointerDown = true;

    /// <summary>
    /// A drag or a long tap has already cleared pointerDown, so the release after it is not
    /// reported as a tap. With the threshold at 2 seconds, a hold of 1.5 ends here as a tap, while
    /// a longer one is reported from Update before the finger lifts.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!pointerDown) return;
        pointerDown = false;
        pointerHoldTime = 0f;
        OnTap();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        pointerHoldTime = 0f;
        pointerDown = false;
    }

    /// <summary>Enabled colliders of any kind on the posts' layer that touch this post's own, at most three.</summary>
    public virtual void UpdateContacts()
    {
        // Zero contacts stay below both declutter thresholds, 2 and 1, so a special post is not
        // hidden for crowding. Its collider stays on and still counts against its neighbours.
        if (isSpecial || myCollider is null)
        {
            Contacts = 0;
            return;
        }
        Contacts = Engine.Physics.OverlapCollider(myCollider, 1 << PostsLayer, contactColliders);
    }

    /// <summary>
    /// The object has to be active before an image is requested, because the request carries the id
    /// taken here; PerSpacePostsDataLoader.CreatePost activates first and loads afterwards.
    /// </summary>
    protected override void OnEnable() => RequestNewTexturePtr();

    protected override void Awake()
    {
        // The scale factor lies between 1 and 1.5 and the fade speed between 3 and 5 per second,
        // so a full fade-in takes about 0.2 to 0.33 seconds and differs from post to post.
        randomScaler = 1f + 0.5f * Random.Shared.NextSingle();
        hidingSpeed = 2f * Random.Shared.NextSingle() + 3f;
        myCollider = GetComponent<Collider2D>();
        SceneObject.Layer = PostsLayer;
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (pointerDown)
        {
            pointerHoldTime += dt;
            if (pointerHoldTime > LongTapTimeThreshold)
            {
                pointerDown = false;
                pointerHoldTime = 0f;
                OnLongTap();
            }
        }
        // The product is carried into the next frame, so alpha reaches 1 only at closeness 1. At
        // closeness 0.5 and a step of 0.06 it settles near 0.06, not at 0.5; at closeness 0 it is
        // 0 at once.
        colorAlpha = Mathf.Clamp01(colorAlpha + dt * hidingSpeed) * closeness;
    }

    protected override void LateUpdate()
    {
        // The position comes first because UpdateAlpha measures the camera's distance from it.
        UpdatePosition();
        if (updateScale) UpdateScale();
        UpdateAlpha();
    }

    protected override void OnDestroy() => FreeTextureMemory();

    public virtual void SetSpecial(bool isSpecial) => this.isSpecial = isSpecial;

    public abstract void UpdatePosition();

    public abstract void UpdateScale();

    /// <summary>
    /// Gives 0 at a distance of 10, 0.5 at 12.5 and 1 at 15. The field starts at 0, so a new post
    /// is invisible until its first LateUpdate.
    /// </summary>
    public virtual void UpdateAlpha() =>
        closeness = Mathf.InverseLerp(10f, 15f, Vector3.Distance(BaseCamera.MainCamera.Transform.Position, Transform.Position));

    public virtual void LoadImage(int width, int height)
    {
        // Cleared first, so a missing id or native handle leaves GetTexture returning null. The id
        // is looked up when the image is done, not when it was requested.
        postTexture = null;
        if (myPtr == 0) return;
        var handle = NativeTextureEntity.NativeHandle(Engine.Platform, (int)myPtr);
        if (handle == 0) return;
        Wrap(handle, HostTextureSize, HostTextureSize);
    }

    /// <summary>Shows the host's texture behind the handle; the wrapper shown before is let go, so the host may free what it drew.</summary>
    protected Texture Wrap(nint handle, int width, int height)
    {
        ReleaseWrapped();
        wrapped = ExternalTexture.Create(Engine, handle, width, height, this);
        postTexture = wrapped;
        return wrapped;
    }

    public virtual void LoadPostFirstAttachment(PostInfo post, long interestID, long spaceID, long spaceLogoId, string? logoLastChanged, string? logoExtension)
    {
        attachment = post.Attachment;
        // Without an attachment no image is requested, and the null field also makes OnLongTap and
        // RequestLastAttachment do nothing.
        if (attachment is null) return;
        interestId = interestID;
        spaceId = spaceID;
        postId = post.Id;
        this.spaceLogoId = spaceLogoId;
        spaceLogoLastChanged = logoLastChanged;
        spaceLogoExtension = logoExtension;
        isVideo = attachment.Type == 2;
        RequestImage(postId, attachment, ImageSize.mediocre);
    }

    public void RequestImage(long postId, AttachmentInfo attachment, ImageSize size)
    {
        string url = attachment.BuildURL(BridgesHandler.Instance.GetPhotosPath() ?? "", postId);
        (askedWidth, askedHeight) = ImageSizeOf(attachment);
        // One completion per post: the host's bind runs whichever was filed last for the texture, at the last size asked.
        onImageDrawn ??= () => LoadImage(askedWidth, askedHeight);
        ImageLoadingUtil.GetInstance().FetchNativeTexture(url, size, (int)myPtr, (long)size, attachment.Path, onImageDrawn);
    }

    private int askedWidth, askedHeight;
    private Action? onImageDrawn;

    /// <summary>A placeholder picture of the public image service, 150 × 100 per level; level 1 draws a new picture.</summary>
    public void LoadRandomImage(int level)
    {
        // Higher levels keep the postId drawn at level 1, so level 3 asks for the same picture at
        // 450 × 300.
        if (level == 1)
        {
            // The upper bound is exclusive, giving ids from 1 to 1083; the line below marks about
            // one post in five as a video.
            postId = Random.Shared.Next(1, 1084);
            isVideo = Random.Shared.NextSingle() > 0.8f;
        }
        int width = 150 * level, height = 100 * level;
        string url = string.Format(System.Globalization.CultureInfo.InvariantCulture, randomImageUrl, postId, width, height);
        ImageLoadingUtil.GetInstance().FetchNativeTexture(url, ImageSize.small, (int)myPtr, Random.Shared.Next(100000), () => LoadImage(width, height));
    }

    /// <summary>Asks for the image once the post has been shown a second and stands fully faded in.</summary>
    public System.Collections.IEnumerator LoadImageWhenItAppears(PostInfo post, AttachmentInfo attachment)
    {
        yield return new WaitForSeconds(1f);
        // The exact comparison works because the clamp yields exactly 1 and a distant camera gives
        // a closeness of exactly 1. While the camera is nearer than 15 units the wait goes on.
        yield return new WaitUntil(() => colorAlpha == 1f);
        RequestImage(post.Id, attachment, ImageSize.mediocre);
    }

    public void RequestLastAttachment(ImageSize size)
    {
        if (attachment is not null) RequestImage(postId, attachment, size);
    }

    /// <summary>The attachment's size in whole pixels; 128 square when either side is unknown.</summary>
    public static (int Width, int Height) ImageSizeOf(AttachmentInfo attachment) =>
        attachment.Width > 0 && attachment.Height > 0
            ? ((int)attachment.Width, (int)attachment.Height)
            : (FallbackImageSize, FallbackImageSize);

    /// <summary>
    /// The host's texture is destroyed under the old id before a new one replaces it; the other
    /// order would destroy the new id. Afterwards the post shows nothing but holds a fresh id,
    /// ready for its next load.
    /// </summary>
    public void FreeTextureMemory()
    {
        BridgesHandler.Instance.DestroyMyTexture((int)myPtr);
        ReleaseWrapped();
        postTexture = null;
        RequestNewTexturePtr();
    }

    public void ResetImage() => FreeTextureMemory();

    public void RequestNewTexturePtr() => myPtr = ImageLoadingUtil.GetInstance().GetExternalTexturePtr();

    public void SetColor(Color color) => dominantColor = color;

    public void PinToLocationInWorldSpace(Vector3 location) => worldPosition = location;

    public Texture? GetTexture() => postTexture;

    public virtual void OnTap() =>
        Delegate?.PostTap(new PostTapArgs { InterestId = interestId, SpaceId = spaceId, PostId = postId });

    public void OnLongTap()
    {
        if (attachment is null || Delegate is null) return;
        // The interest's name and colour are not stored in the post but read at the moment of the
        // long tap, from its own container if set, otherwise from the application's.
        var data = dataContainer ?? AppManager.Instance.DataContainer;
        Delegate.LongPostTap(LongTapPostJson.Build(interestId, data.LastInterestName, data.LastInterestColorHash, spaceId,
            spaceLogoId, spaceLogoLastChanged, spaceLogoExtension, postId, attachment));
    }

    /// <summary>
    /// Clearing the field makes a repeated call do nothing, so freeing a post that has no image is
    /// allowed.
    /// </summary>
    protected void ReleaseWrapped()
    {
        wrapped?.Release();
        wrapped = null;
    }
}
