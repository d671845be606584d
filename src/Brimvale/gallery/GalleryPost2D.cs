using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One post standing in the gallery corridor: its first image on a panel 1800 units high.</summary>
public sealed class GalleryPost2D : Component
{
    public const float PanelHeight = 1800;
    /// <summary>World units per panel unit.</summary>
    public const float PanelScale = 1f / 600f;

    /// <summary>While off (the gesture tutorial runs), gallery posts ignore taps.</summary>
    public static bool EnableClick { get; set; } = true;

    public IGalleryManager? Delegate;
    public Vector3 worldPosition;
    public Color dominantColor = Color.white;
    public bool isVideo;
    public bool level2ImgLoaded;
    public long myPostId;
    public GalleryPostInfo? myPostInfo;
    public ReactionViewController? reactionViewController;
    public int SortingOrder;
    public Texture? postTexture;
    public bool Covered { get; private set; }
    public bool Loading { get; private set; }
    public Vector2 PanelSize { get; private set; } = new(2048, 2048);

    private MeshRenderer? media;
    private PostInfo? shownPost;
    private int texturePtr;
    private int largeTexturePtr;
    private Action? onDrawn;
    private bool largePending;

    public float Width => PanelSize.X * PanelScale * Transform.LocalScale.X;
    public float Height => PanelSize.Y * PanelScale * Transform.LocalScale.Y;

    public static GalleryPost2D Create(Engine engine, Transform parent)
    {
        var root = new SceneObject(engine, "GalleryPost2D", parent);
        var quad = Primitives.CreateObject(engine, PrimitiveType.Quad, "Media");
        quad.Transform.SetParent(root.Transform, false);
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.Material = new Material(Color.black) { Lit = false };
        var view = root.AddComponent<GalleryPost2D>();
        view.media = renderer;
        view.reactionViewController = root.AddComponent<ReactionViewController>();
        view.SetPanel(PanelSize2048);
        return view;
    }

    private static readonly Vector2 PanelSize2048 = new(2048, 2048);

    public void UpdatePostInfo(GalleryPostInfo record)
    {
        reactionViewController?.UpdatePostInfo(record);
        myPostInfo = record;
        myPostId = record.Id;
        if (record.WasDeleted) CoverPost();
        else UncoverPost();
    }

    public void OnFocus()
    {
        var gallery = Delegate as GalleryManager;
        gallery?.GalleryHUDViewModel?.UpdatePostPanel(myPostInfo, reactionViewController);
        if (myPostInfo is null) return;
        if (myPostInfo.WasDeleted)
        {
            gallery?.GalleryHUDViewModel?.HideReactionPanel();
            return;
        }
        reactionViewController?.UpdatePostInfo(myPostInfo);
        if (isVideo || level2ImgLoaded || shownPost is null) return;
        level2ImgLoaded = true;
        // The host draws one image per texture at a time; the large one waits for the first.
        if (postTexture is null) largePending = true;
        else RequestLarge();
    }

    public void LoadPostFirstAttachment(PostInfo post, long interestId, long spaceId, long spaceLogoId, string logoLastChanged, string logoExtension)
    {
        if (post.Attachment is not { } attachment)
        {
            Log.Error("Can't load the attachment");
            return;
        }
        shownPost = post;
        isVideo = attachment.Type == 2;
        RequestImage(ImageSize.mediocre);
        SetPostDimensions((int)attachment.Width, (int)attachment.Height);
    }

    private void RequestImage(ImageSize size)
    {
        if (shownPost?.Attachment is not { } attachment) return;
        var loader = ImageLoadingUtil.GetInstance();
        if (texturePtr == 0) texturePtr = (int)loader.GetExternalTexturePtr();
        onDrawn ??= () => LoadImage((int)attachment.Width, (int)attachment.Height);
        Fetch(loader, attachment, size, texturePtr, onDrawn);
    }

    /// <summary>The large image is drawn into a texture of its own, so the first stays shown until it is ready.</summary>
    private void RequestLarge()
    {
        if (shownPost?.Attachment is not { } attachment) return;
        var loader = ImageLoadingUtil.GetInstance();
        if (largeTexturePtr == 0) largeTexturePtr = (int)loader.GetExternalTexturePtr();
        var post = shownPost;
        Fetch(loader, attachment, ImageSize.large, largeTexturePtr, () =>
        {
            if (ReferenceEquals(post, shownPost)) Show(largeTexturePtr, (int)attachment.Width, (int)attachment.Height);
        });
    }

    private void Fetch(ImageLoadingUtil loader, AttachmentInfo attachment, ImageSize size, int ptr, Action done)
    {
        if (string.IsNullOrEmpty(attachment.Extension) || shownPost is null) return;
        var url = attachment.BuildURL(Constants.IMAGES_BASE_URL, ImageAddress.Segment(shownPost.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        loader.FetchNativeTexture(url, size, ptr, 0, attachment.GetPathHash(), done);
    }

    public void LoadImage(int width, int height)
    {
        Show(texturePtr, width, height);
        StopLoadingIndicator();
        if (!largePending) return;
        largePending = false;
        RequestLarge();
    }

    private void Show(int ptr, int width, int height)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        postTexture = ExternalTexture.Create(Engine, NativeTextureEntity.NativeHandle(Engine.Platform, ptr), Math.Max(1, width), Math.Max(1, height), this);
        if (media?.Material is { } material)
        {
            material.MainTexture = postTexture;
            material.Color = Color.white;
        }
    }

    /// <summary>Every view is 1800 units high whatever the image's resolution.</summary>
    public void SetPostDimensions(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        SetPanel(new Vector2((float)width / height * PanelHeight, PanelHeight));
    }

    private void SetPanel(Vector2 size)
    {
        PanelSize = size;
        if (media) media!.Transform.LocalScale = new Vector3(size.X * PanelScale, size.Y * PanelScale, 1);
    }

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
        BridgesHandler.Instance.PlayVideo(myPostId, r.x, r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    public void StopVideo() => BridgesHandler.Instance.StopVideo();

    public void StartLoadingIndicator() => Loading = true;
    public void StopLoadingIndicator() => Loading = false;

    public void CoverPost()
    {
        Covered = true;
        Loading = false;
        media?.SceneObject.SetActive(false);
    }

    public void UncoverPost()
    {
        Covered = false;
        media?.SceneObject.SetActive(true);
    }

    /// <summary>Back in the pool: neutral again.</summary>
    protected override void OnDisable()
    {
        level2ImgLoaded = false;
        largePending = false;
        if (media?.Material is { } material)
        {
            material.MainTexture = null;
            material.Color = Color.black;
        }
        postTexture = null;
        shownPost = null;
        onDrawn = null;
        SetPanel(PanelSize2048);
    }

    internal static void ResetStatics() => EnableClick = true;
}
