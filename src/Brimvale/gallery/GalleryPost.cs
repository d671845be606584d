/*
 * Shows one post on a quad, either as a picture whose material and scale follow the image or as a
 * black surface for a local video player. Awake caches the material, player and starting scale
 * that later methods rely on. A short press goes from OnPointerUp to the delegate and then to
 * OnFocus, which shows the controls for five seconds and either loads a further image or plays the
 * video. OnDisable undoes the scale, texture and icon changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The older corridor view: a textured quad that plays its video in a local player on the same object, a video mark
/// and a control panel. The gallery itself stands <see cref="GalleryPost2D"/> views.
/// </summary>
public sealed class GalleryPost : Post, IVisibilityListener
{
    public const string MainTex = "_MainTex";

    public SpriteRenderer? videoIcon;
    public SpriteRenderer? ControlPanel;
    public Material? material;
    public VideoPlayer? videoPlayer;
    public Vector3 initScale = Vector3.One;
    public bool level2ImgLoaded;
    public float tapTime;

    private Routine? hideControlPanel;

    protected override void Awake()
    {
        base.Awake();
        material = GetComponent<MeshRenderer>()?.Material;
        videoPlayer = GetComponent<VideoPlayer>();
        // OnDisable returns to this scale after Size has changed it.
        initScale = Transform.LocalScale;
    }

    public override void UpdatePosition() => Transform.Position = worldPosition;

    public override void UpdateScale() { }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        tapTime = Engine.Time.Time;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // Only time counts here: 0.1 s between press and release is a tap, 0.2 s is not.
        if (Engine.Time.Time - tapTime > GalleryPost2D.TapSeconds) return;
        Delegate?.PostTap(new GalleryPostTapArgs { Position = worldPosition });
        OnFocus();
    }

    public void OnFocus()
    {
        if (hideControlPanel is not null) StopCoroutine(hideControlPanel);
        if (ControlPanel is not null) ControlPanel.Enabled = true;
        // Each focus restarts the wait. The timer is started only while the object is active in
        // the hierarchy, as a coroutine needs.
        hideControlPanel = SceneObject.ActiveInHierarchy ? StartCoroutine(HideControlPanel()) : null;
        if (!isVideo)
        {
            if (level2ImgLoaded) return;
            // Set before the request, so further taps ask no more until OnDisable clears it.
            level2ImgLoaded = true;
            LoadRandomImage(3);
            return;
        }
        if (videoPlayer is null || attachment is not { VideoExtention.Length: > 0 }) return;
        videoPlayer.TargetMaterial = material;
        videoPlayer.Url ??= attachment.BuildVideoURL(Constants.IMAGES_BASE_URL, ImageAddress.Segment(postId.ToString(CultureInfo.InvariantCulture)));
        videoPlayer.Play();
        if (videoIcon is not null) videoIcon.Enabled = false;
    }

    private IEnumerator HideControlPanel()
    {
        yield return new WaitForSeconds(5f);
        // A finished routine is forgotten, so the next OnFocus does not try to stop it.
        hideControlPanel = null;
        if (ControlPanel is not null) ControlPanel.Enabled = false;
    }

    public void OnBecameVisible() { }

    /// <summary>Out of the camera's view a video stops and the controls go.</summary>
    public void OnBecameInvisible()
    {
        if (isVideo) videoPlayer?.Stop();
        if (videoIcon is not null) videoIcon.Enabled = isVideo;
        if (ControlPanel is not null) ControlPanel.Enabled = false;
    }

    public override void LoadImage(int width, int height)
    {
        base.LoadImage(width, height);
        if (videoIcon is not null) videoIcon.Enabled = isVideo;
        if (material is null) return;
        if (isVideo)
        {
            // Black with no texture until OnFocus hands this material to the player; Size is
            // skipped, so a video keeps its scale.
            material.MainTexture = null;
            material.Color = Color.black;
            return;
        }
        material.MainTexture = postTexture;
        material.Color = Color.white;
        Size(width, height);
    }

    /// <summary>Wide images grow in width, tall ones in height; the host's rows come top first.</summary>
    private void Size(int width, int height)
    {
        if (width <= 0 || height <= 0 || material is null) return;
        float a = (float)width / height, r = randomScaler;
        // With r = 1, 1600 x 800 gives a = 2 and a scale of (2, 1); 800 x 1600 gives a = 0.5 and
        // (1, 2). The shorter side is r in both cases.
        Transform.LocalScale = new Vector3(a < 1 ? r : a * r, a < 1 ? r / a : r, 1);
        // Together with the offset this maps v to 1 - v, turning top-first rows upright.
        material.TextureScale = new Vector2(1, -1);
        material.TextureOffset = new Vector2(0, 1);
    }

    protected override void OnDisable()
    {
        level2ImgLoaded = false;
        if (videoIcon is not null) videoIcon.Enabled = false;
        if (ControlPanel is not null) ControlPanel.Enabled = false;
        videoPlayer?.Stop();
        Transform.LocalScale = initScale;
        if (material is null) return;
        material.MainTexture = null;
        material.Color = Color.white;
        material.TextureScale = Vector2.One;
        material.TextureOffset = Vector2.Zero;
    }
}
