using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The desktop's stand-in for the host's native video player: the gallery's focused video post plays over the
/// rectangle the gallery gives, with its time read-out, until the gallery stops it or is left.
/// </summary>
public sealed class DesktopVideoOverlay : Component
{
    public RectTransform? screen;
    public RawImage? picture;
    public VideoPlayer? player;
    /// <summary>The time read-out and slider, at the bottom of the screen's rectangle.</summary>
    public RectTransform? bar;

    public long PlayingPostId { get; private set; }

    // The post the video plays over: it shows its loading state while the video opens.
    private GalleryPost2D? post;
    private bool postLoading;

    public static DesktopVideoOverlay Ensure(Engine engine) => engine.FindObjectOfType<DesktopVideoOverlay>() ?? Build(engine);

    private static DesktopVideoOverlay Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "DesktopVideoCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = 4;
        var overlay = canvas.SceneObject.AddComponent<DesktopVideoOverlay>();
        var screen = WorldInterface.Rect(engine, "VideoScreen", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(16, 9));
        overlay.screen = screen;
        overlay.picture = screen.SceneObject.AddComponent<RawImage>();
        overlay.picture.RaycastTarget = false;
        overlay.player = screen.SceneObject.AddComponent<VideoPlayer>();
        overlay.player.Loop = true;

        var bar = WorldInterface.Rect(engine, "PlaybackBar", screen.Transform, new(0.5f, 0f), new(0.5f, 0f), BarRest, new(220, 40));
        overlay.bar = bar;
        bar.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var track = WorldInterface.Rect(engine, "PlaybackSlider", bar.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 6), new(200, 6));
        track.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.3f);
        var fill = WorldInterface.Stretch(engine, "Fill", track.Transform).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.3f, 0.7f, 1f, 1f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        var time = WorldInterface.Rect(engine, "TimeText", bar.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -2), new(200, 22));
        var text = time.SceneObject.AddComponent<Text>();
        (text.FontSize, text.Alignment) = (14, TextAnchor.MiddleCenter);
        time.SceneObject.AddComponent<GalleryVideoPostTimeText>().playbackSlider = slider;
        screen.SceneObject.SetActive(false);
        return overlay;
    }

    /// <summary>The rectangle is measured from the screen's top-left corner, as the host's player takes it.</summary>
    public void Play(long postId, float x, float y, int width, int height, string imagesRoot)
    {
        if (screen is null || player is null || imagesRoot.Length == 0 || VideoView(postId) is not { } view) return;
        string url = VideoAddress(view, postId, imagesRoot);
        Place(new Rect(x, y, width, height));
        screen.SceneObject.SetActive(true);
        player.Stop();
        ShowOpening();
        post = view;
        player.Url = url;
        player.Play();
        PlayingPostId = postId;
        ShowOpening();
    }

    /// <summary>A rectangle from the screen's top-left corner, as the host's player takes it.</summary>
    private void Place(Rect rect)
    {
        if (screen is null) return;
        var at = new Vector2(rect.x, Engine.Input.ScreenSize.Y - rect.y - rect.height);
        var size = new Vector2(rect.width, rect.height);
        if (screen.AnchoredPosition != at) screen.AnchoredPosition = at;
        if (screen.SizeDelta != size) screen.SizeDelta = size;
    }

    /// <summary>The video follows its post where the window's size (and so the post's place on it) changes.</summary>
    private void FollowPost()
    {
        if (PlayingPostId == 0 || !post || !post!.SceneObject.ActiveInHierarchy) return;
        var rect = post.GetScreenRect();
        Place(new Rect(rect.x, rect.y, MathF.Ceiling(rect.width), MathF.Ceiling(rect.height)));
    }

    public void Stop()
    {
        player?.Stop();
        ShowOpening();
        screen?.SceneObject.SetActive(false);
        PlayingPostId = 0;
        post = null;
    }

    protected override void Update()
    {
        if (PlayingPostId != 0 && Enums.CurrentMode != Enums.Mode.Gallery) Stop();
    }

    // After the player's own step, so a video that opened this frame shows this frame.
    protected override void LateUpdate()
    {
        if (picture is not null && player is not null) picture.Texture = player.Texture;
        ShowOpening();
        FollowPost();
        KeepBarClear();
    }

    private static readonly Vector2 BarRest = new(0, 8);

    /// <summary>
    /// The gallery's post text lies over the bottom of a large video: the read-out then rises above that panel
    /// (staying inside the video's rectangle), else it would be drawn under it, unseen.
    /// </summary>
    private void KeepBarClear()
    {
        if (bar is null || screen is null || !screen.SceneObject.ActiveSelf) return;
        float lift = 0;
        if (PostTextPanel() is { } panel)
        {
            var video = screen.ScreenRect;
            var size = bar.SizeDelta;
            var rest = new Rect(video.center.X - size.X / 2, video.yMin + BarRest.Y, size.X, size.Y);
            if (rest.Overlaps(panel)) lift = Math.Clamp(panel.yMax - video.yMin, 0, Math.Max(0, video.height - size.Y - 2 * BarRest.Y));
        }
        bar.AnchoredPosition = BarRest + new Vector2(0, lift);
    }

    /// <summary>The panel of the post's text and date, on screen, while the gallery shows it.</summary>
    private static Rect? PostTextPanel()
    {
        if (!GalleryHUDViewModel.IsInitialize || GalleryHUDViewModel.Instance.date is not { } date) return null;
        var panel = date.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return panel is not null && panel.SceneObject.ActiveInHierarchy ? panel.ScreenRect : null;
    }

    /// <summary>Until the video is open the post's spinner shows through, the screen empty over it.</summary>
    private void ShowOpening()
    {
        bool opening = player is not null && player.IsOpening;
        if (picture is not null) picture.Enabled = player?.Texture is not null && !opening;
        if (opening == postLoading) return;
        postLoading = opening;
        if (!post) return;
        if (opening) post!.StartLoadingIndicator();
        else post!.StopLoadingIndicator();
    }

    /// <summary>The sample server's videos; the desktop's configured posts name no video extension.</summary>
    public const string DefaultVideoExtension = "mp4";

    /// <summary>The view of a video post the gallery shows.</summary>
    private GalleryPost2D? VideoView(long postId)
    {
        foreach (var view in Engine.FindObjectsOfType<GalleryPost2D>())
            if (view.myPostId == postId && view.Attachment is { Type: 2 }) return view;
        return null;
    }

    /// <summary>The video of a post, from its view's attachment.</summary>
    private static string VideoAddress(GalleryPost2D view, long postId, string imagesRoot)
    {
        var attachment = view.Attachment!;
        if (string.IsNullOrEmpty(attachment.VideoExtention)) attachment.VideoExtention = DefaultVideoExtension;
        return attachment.BuildVideoURL(imagesRoot, ImageAddress.Segment(postId.ToString(CultureInfo.InvariantCulture)));
    }
}
