/*
 * Builds and runs a reusable view of one post, made of quads that follow one panel size.
 * UpdatePostInfo supplies the gallery's record and covers deleted posts, while
 * LoadPostFirstAttachment sets the post whose image is fetched and sizes the panel. The first
 * image arrives through LoadImage; a focus asks once for the large one, which is drawn into a
 * second texture and shown only if the view still holds the same post. Taps travel from
 * OnPointerDown and OnPointerUp to the delegate and on to OnFocus. OnDisable clears the per-post
 * image state for the next use.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One post standing in the gallery corridor: its first image on a panel 1800 units high, a cover when deleted, a
/// loading indicator, and a short still press that becomes a tap for the gallery.
/// </summary>
public sealed class GalleryPost2D : Post
{
    public const float PanelHeight = 1800;
    /// <summary>World units per panel unit.</summary>
    public const float PanelScale = 1f / 600f;
    public const float TapSeconds = 0.15f;
    /// <summary>
    /// Compared with a squared distance: an offset of (5, 2) gives 29 and passes, (5, 3) gives 34
    /// and does not.
    /// </summary>
    public const float TapSquaredPixels = 30f;
    public const string ReactionsPanelName = "Reactions Panel";

    /// <summary>While off (the gesture tutorial runs), gallery posts ignore taps.</summary>
    public static bool EnableClick { get; set; } = true;

    public SceneObject? videoControls, maximizeButton, videoControlPanel, imageControlPanel;
    public SceneObject? loadingIndicator;
    public SceneObject? Banned;
    public MeshRenderer? background;
    public ReactionViewController? reactionViewController;
    public QuadCollider? hitBox;
    public float tapTime;
    private long tapFrame;
    public Vector2 mousePos;
    public bool level2ImgLoaded;
    /// <summary>
    /// Id of the gallery's record, sent with taps and to the video bridge. The inherited postId is
    /// that of the post whose attachment is shown, which for a share converted to PostInfo is the
    /// source post.
    /// </summary>
    public long myPostId;
    public GalleryPostInfo? myPostInfo;
    public int SortingOrder;
    public Vector2 PanelSize { get; private set; } = new(2048, 2048);

    public bool Covered => Banned is not null && Banned.ActiveSelf;
    public bool Loading => loadingIndicator is not null && loadingIndicator.ActiveSelf;
    public bool IsVideo => isVideo;
    public Texture? PostTexture => postTexture;

    private MeshRenderer? media;
    /// <summary>
    /// The post whose image is requested; late large images are checked against it, and null means
    /// the view holds none.
    /// </summary>
    private PostInfo? shownPost;
    /// <summary>
    /// Zero until first needed, then kept through OnDisable, so a reused view draws into the same
    /// texture.
    /// </summary>
    private int texturePtr;
    private int largeTexturePtr;
    /// <summary>
    /// Made once per display, because it captures the attachment's size; OnDisable drops it so the
    /// next post gets its own.
    /// </summary>
    private Action? onDrawn;
    private bool largePending;
    private Routine? pendingHide;

    /// <summary>
    /// A 2048 unit panel is 2048 / 600, about 3.41 world units, times the view's own scale.
    /// </summary>
    public float Width => PanelSize.X * PanelScale * Transform.LocalScale.X;
    public float Height => PanelSize.Y * PanelScale * Transform.LocalScale.Y;

    private static readonly Vector2 PanelSize2048 = new(2048, 2048);

    public static GalleryPost2D Create(Engine engine, Transform parent)
    {
        var root = new SceneObject(engine, "GalleryPost2D", parent);
        // The z offsets layer the quads: background 0.02, image 0, cover -0.01, indicator and
        // controls -0.02.
        var back = Quad(engine, "Background", root.Transform, new Color(0.06f, 0.07f, 0.1f, 1f), 0.02f);
        var renderer = Quad(engine, "Media", root.Transform, Color.black, 0f);
        var banned = Quad(engine, "Banned", root.Transform, new Color(0.25f, 0.05f, 0.07f, 1f), -0.01f);
        var label = new SceneObject(engine, "Label", banned.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var mark = label.AddComponent<TextMesh>();
        mark.text = "x";
        mark.FontSize = 64;
        mark.Color = new Color(1f, 0.6f, 0.6f, 1f);
        banned.SceneObject.SetActive(false);

        var spinner = Quad(engine, "LoadingIndicator", root.Transform, new Color(0.5f, 0.8f, 1f, 0.9f), -0.02f);
        spinner.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        spinner.SceneObject.AddComponent<LoaderAnimator>();
        spinner.SceneObject.SetActive(false);

        var controls = Quad(engine, "VideoControls", root.Transform, new Color(1f, 1f, 1f, 0.8f), -0.02f);
        controls.SceneObject.SetActive(false);

        var view = root.AddComponent<GalleryPost2D>();
        view.media = renderer;
        view.background = back;
        view.Banned = banned.SceneObject;
        view.loadingIndicator = spinner.SceneObject;
        view.videoControls = controls.SceneObject;
        view.hitBox = root.AddComponent<QuadCollider>();
        view.reactionViewController = root.AddComponent<ReactionViewController>();
        // Comes last, because it scales the parts through the fields assigned above.
        view.SetPanel(PanelSize2048);
        return view;
    }

    private static MeshRenderer Quad(Engine engine, string name, Transform parent, Color color, float z)
    {
        var quad = Primitives.CreateObject(engine, PrimitiveType.Quad, name);
        quad.Transform.SetParent(parent, false);
        quad.Transform.LocalPosition = new Vector3(0, 0, z);
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.Material = new Material(color) { Lit = false };
        return renderer;
    }

    public override void UpdatePosition() { }

    public override void UpdateScale() { }

    public void UpdatePostInfo(GalleryPostInfo record)
    {
        reactionViewController?.UpdatePostInfo(record);
        myPostInfo = record;
        myPostId = record.Id;
        if (record.WasDeleted) CoverPost();
        else UncoverPost();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        tapTime = Engine.Time.Time;
        tapFrame = Engine.Time.FrameCount;
        mousePos = eventData.Position;
    }

    /// <summary>
    /// A press released over this view within 0.15 s and about 5 pixels is a tap. A click whose press and release came
    /// together reaches us over two frames: released in the frame after its press, it is a tap however slow that frame was.
    /// </summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.PointerEnter != SceneObject) return;
        // Both limits must be passed to reject a press: 0.3 s over one frame is still a tap, 0.3 s
        // over twenty frames is not.
        if (Engine.Time.Time - tapTime > TapSeconds && Engine.Time.FrameCount - tapFrame > 1) return;
        if (Vector2.DistanceSquared(eventData.Position, mousePos) > TapSquaredPixels || !EnableClick) return;
        Delegate?.PostTap(new GalleryPostTapArgs
        {
            Position = WorldPosition, Width = Width, Height = Height, PostId = myPostId, SpaceId = spaceId,
            IsVideo = isVideo, WasDeleted = myPostInfo?.WasDeleted ?? false,
        });
        OnFocus();
    }

    public void OnFocus()
    {
        var gallery = Delegate as GalleryManager;
        if (gallery?.GalleryHUDViewModel is { } hud && myPostInfo is not null && reactionViewController is not null)
            hud.UpdateHUD(myPostInfo, reactionViewController);
        if (myPostInfo is null) return;
        if (myPostInfo.WasDeleted)
        {
            gallery?.GalleryHUDViewModel?.HideReactionPanel();
            return;
        }
        reactionViewController?.UpdatePostInfo(myPostInfo);
        // Videos keep their first image; for pictures level2ImgLoaded lets the large one be asked
        // for once until OnDisable.
        if (isVideo || level2ImgLoaded || shownPost is null) return;
        level2ImgLoaded = true;
        // The host draws one image per texture at a time; the large one waits for the first.
        if (postTexture is null) largePending = true;
        else RequestLarge();
    }

    public override void LoadPostFirstAttachment(PostInfo post, long interestId, long spaceId, long spaceLogoId, string? logoLastChanged, string? logoExtension)
    {
        if (post.Attachment is not { } attachment)
        {
            Log.Error("Can't load the attachment");
            return;
        }
        // Set before RequestImage, which reads the attachment and id from here.
        shownPost = post;
        this.attachment = attachment;
        this.spaceId = spaceId;
        postId = post.Id;
        isVideo = attachment.Type == 2;
        RequestImage(ImageSize.mediocre);
        // Sized from the attachment's numbers at once, so the panel need not wait for the image to
        // take its shape.
        SetPostDimensions((int)attachment.Width, (int)attachment.Height);
        if (isVideo) videoControls?.SetActive(true);
    }

    private void RequestImage(ImageSize size)
    {
        if (shownPost?.Attachment is not { } attachment) return;
        var loader = ImageLoadingUtil.GetInstance();
        if (texturePtr == 0) texturePtr = (int)loader.GetExternalTexturePtr();
        onDrawn ??= () => LoadImage((int)attachment.Width, (int)attachment.Height);
        Fetch(loader, attachment, size, texturePtr, onDrawn);
    }

    public void LoadHighResImage() => RequestLarge();

    /// <summary>The large image is drawn into a texture of its own, so the first stays shown until it is ready.</summary>
    private void RequestLarge()
    {
        if (shownPost?.Attachment is not { } attachment) return;
        var loader = ImageLoadingUtil.GetInstance();
        if (largeTexturePtr == 0) largeTexturePtr = (int)loader.GetExternalTexturePtr();
        var post = shownPost;
        Fetch(loader, attachment, ImageSize.large, largeTexturePtr, () =>
        {
            // By now the view may have been cleared or given another post; the texture is shown
            // only for the post that asked.
            if (ReferenceEquals(post, shownPost)) Show(largeTexturePtr, (int)attachment.Width, (int)attachment.Height);
        });
    }

    private void Fetch(ImageLoadingUtil loader, AttachmentInfo attachment, ImageSize size, int ptr, Action done)
    {
        // Without an extension nothing is requested, and done is not called.
        if (string.IsNullOrEmpty(attachment.Extension) || shownPost is null) return;
        var url = attachment.BuildURL(Constants.IMAGES_BASE_URL, ImageAddress.Segment(shownPost.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        loader.FetchNativeTexture(url, size, ptr, 0, attachment.GetPathHash(), done);
    }

    public override void LoadImage(int width, int height)
    {
        Show(texturePtr, width, height);
        StopLoadingIndicator();
        if (!largePending) return;
        // Cleared first, so one early focus leads to one large request.
        largePending = false;
        RequestLarge();
    }

    private void Show(int ptr, int width, int height)
    {
        // An image can finish after the view was switched off, when OnDisable has already emptied
        // the material; it is dropped.
        if (!SceneObject.ActiveInHierarchy) return;
        var texture = Wrap(NativeTextureEntity.NativeHandle(Engine.Platform, ptr), Math.Max(1, width), Math.Max(1, height));
        if (media?.Material is { } material)
        {
            material.MainTexture = texture;
            material.Color = Color.white;
        }
    }

    /// <summary>Every view is 1800 units high whatever the image's resolution.</summary>
    public void SetPostDimensions(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        // 1600 x 900 gives 3200 x 1800. The cast comes first, as integer division would make that
        // ratio 1. A size of zero or less has already returned, keeping the present panel.
        SetPanel(new Vector2((float)width / height * PanelHeight, PanelHeight));
    }

    /// <summary>
    /// Keeps image, cover and hit box the same size in world units. The background is 3 % larger,
    /// which leaves a border, and the controls sit near the lower edge: at a height of 3 they are
    /// at -1.26, with the edge at -1.5.
    /// </summary>
    private void SetPanel(Vector2 size)
    {
        PanelSize = size;
        var world = new Vector3(size.X * PanelScale, size.Y * PanelScale, 1);
        if (media) media!.Transform.LocalScale = world;
        if (Banned is not null) Banned.Transform.LocalScale = world;
        if (background) background!.Transform.LocalScale = new Vector3(world.X * 1.03f, world.Y * 1.03f, 1);
        if (videoControls is not null) videoControls.Transform.LocalPosition = new Vector3(0, -world.Y * 0.42f, -0.02f);
        if (videoControls is not null) videoControls.Transform.LocalScale = new Vector3(world.X * 0.8f, 0.08f, 1);
        if (hitBox) hitBox!.Size = new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Returns pixels measured from the top. The camera's y grows upward, so it is flipped: with a
    /// 1000 pixel height, a top at 800 and a bottom at 200 give y = 200 and height = 600. The
    /// corners are offset along the world axes, so the view's rotation plays no part; without a
    /// main camera the result is the default rectangle.
    /// </summary>
    public Rect GetScreenRect()
    {
        var cam = Camera.main;
        if (cam is null) return default;
        var half = new Vector3(Width / 2, Height / 2, 0);
        var topLeft = cam.WorldToScreenPoint(Transform.Position + new Vector3(-half.X, half.Y, 0));
        var bottomRight = cam.WorldToScreenPoint(Transform.Position + new Vector3(half.X, -half.Y, 0));
        return new Rect(topLeft.X, cam.PixelHeight - topLeft.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    public void PlayVideo()
    {
        if (!isVideo || myPostInfo is null || myPostInfo.WasDeleted) return;
        var r = GetScreenRect();
        // Width and height are rounded up to whole pixels, 300.2 becoming 301, while the position
        // is passed unrounded.
        BridgesHandler.Instance.PlayVideo(myPostId, r.x, r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    public void StopVideo() => BridgesHandler.Instance.StopVideo();

    public void StartLoadingIndicator() => loadingIndicator?.SetActive(true);
    public void StopLoadingIndicator() => loadingIndicator?.SetActive(false);

    public void CoverPost()
    {
        Banned?.SetActive(true);
        media?.SceneObject.SetActive(false);
        StopLoadingIndicator();
    }

    public void UncoverPost()
    {
        Banned?.SetActive(false);
        media?.SceneObject.SetActive(true);
    }

    public void ShowControls()
    {
        if (isVideo) videoControls?.SetActive(true);
    }

    public void HideControls()
    {
        videoControlPanel?.SetActive(false);
        imageControlPanel?.SetActive(false);
        maximizeButton?.SetActive(false);
        videoControls?.SetActive(false);
    }

    public void KeepControlsOpen()
    {
        // Each call restarts the five seconds; without the stop, an earlier timer would hide the
        // controls too soon.
        if (pendingHide is not null) StopCoroutine(pendingHide);
        ShowControls();
        pendingHide = SceneObject.ActiveInHierarchy ? StartCoroutine(HideLater()) : null;
    }

    private System.Collections.IEnumerator HideLater()
    {
        yield return new WaitForSeconds(5f);
        pendingHide = null;
        HideControls();
    }

    public void FadeOut(float delay)
    {
        FadeTo(media, 0.65f, 0.2f, delay, null);
        // Only this tween starts the return, so FadeIn runs once for both renderers. After the
        // given delay the fade takes 0.2 s down, 0.5 s of waiting and 0.5 s back up.
        FadeTo(background, 0.65f, 0.2f, delay, () => FadeIn(0.5f));
    }

    public void FadeIn(float delay)
    {
        FadeTo(media, 1f, 0.5f, delay, null);
        FadeTo(background, 1f, 0.5f, delay, null);
    }

    private void FadeTo(MeshRenderer? renderer, float alpha, float duration, float delay, Action? done)
    {
        if (renderer?.Material is not { } material) return;
        // Changes alpha alone and reads the colour on each step, so a colour set during the fade
        // keeps its red, green and blue.
        Engine.Tweens.To(() => material.Color.a, a => material.Color = material.Color with { a = a }, alpha, duration)
            .SetDelay(delay).SetTarget(material).OnComplete(done);
    }

    public void RefreshReactionController(GalleryPostInfo record) => reactionViewController?.UpdatePostInfo(record);

    /// <summary>True when the reactions panel of the display lies under the pointer.</summary>
    public bool IsReactionPanelInTheWay()
    {
        // The raycast may hit a child of the panel, so the parents are tried up to the root; no
        // hit gives false.
        for (var t = EventSystem.Current?.Raycast(Engine.Input.PointerPosition)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Name == ReactionsPanelName) return true;
        return false;
    }

    public void OnClick() => IsReactionPanelInTheWay();

    public void MuteVideo() { }

    public void UnmuteVideo() { }

    /// <summary>Back in the pool: neutral again.</summary>
    protected override void OnDisable()
    {
        level2ImgLoaded = false;
        largePending = false;
        HideControls();
        if (media?.Material is { } material)
        {
            // The material lets go of the texture before ReleaseWrapped runs.
            material.MainTexture = null;
            material.Color = Color.black;
        }
        ReleaseWrapped();
        postTexture = null;
        // Also turns away large images still on their way, since their post no longer matches.
        shownPost = null;
        onDrawn = null;
        SetPanel(PanelSize2048);
    }

    internal static void ResetStatics() => EnableClick = true;
}
