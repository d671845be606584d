using Brimvale.Platform;

namespace Brimvale;

/// <summary>A rich text with emoji and a tappable hashtag; taps are written to the log.</summary>
public sealed class RichTextLinkDemo : Component
{
    public string text = "💩🥰 #hello";

    protected override void Start()
    {
        var mesh = GetComponent<RichTextMesh>();
        if (mesh is null) return;
        text = RichTextUtil.EmojiSupport(text);
        RichTextUtil.AddEmojiAtlas(mesh);
        mesh.text = text;
        RichTextUtil.TagSupport(mesh, tag => Log.Info(tag), () => Log.Info("click"));
    }
}

/// <summary>Shows the touch events on a sprite: a tap colours it, a double tap whitens it, a long press hides or shows it.</summary>
public sealed class BrimvaleFireController : Component
{
    public SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        TouchAdapter.OnTap += OnTap;
        TouchAdapter.OnDoubleTap += OnDoubleTap;
        TouchAdapter.OnLongTap += OnLongTap;
    }

    protected override void OnDisable()
    {
        TouchAdapter.OnTap -= OnTap;
        TouchAdapter.OnDoubleTap -= OnDoubleTap;
        TouchAdapter.OnLongTap -= OnLongTap;
    }

    private void OnTap(System.Numerics.Vector2 _)
    {
        if (spriteRenderer is null) return;
        var r = Random.Shared;
        spriteRenderer.Color = new Color((float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble(), 1f);
    }

    private void OnDoubleTap(System.Numerics.Vector2 _)
    {
        if (spriteRenderer is not null) spriteRenderer.Color = Color.white;
    }

    private void OnLongTap(System.Numerics.Vector2 _)
    {
        if (spriteRenderer is not null) spriteRenderer.Enabled = !spriteRenderer.Enabled;
    }
}
