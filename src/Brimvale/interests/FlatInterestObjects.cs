using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The older flat icon object. It looks for its interest and image loader as components, which nothing supplies, so
/// it never shows an interest here.
/// </summary>
public sealed class InterestObject : Component
{
    // Where its interest would come from is not given: nothing supplies one.
    private readonly Interest? interest = null;
    private ImageLoadingUtil? imageLoadingUtil;

    public ImageLoadingUtil? ImageLoader => imageLoadingUtil;
    public TextMesh? title, Count;
    public SceneObject? background, content, icon, gameController;
    // Kept with the object; read by nothing.
    public readonly float backgroundMinScale = 1f, backgroundMaxScale = 2f, contentMaxScale = 1.2f, contentMinScale = 1f;

    public Interest? Interest => interest;

    protected override void Start()
    {
        gameController = Engine.FindWithTag(ScenesHandler.GameControllerTag);
        // Looked up as a component, which the loader is not.
        imageLoadingUtil = null;
    }

    /// <summary>Shows the interest; there is none here, as nothing in the module supplies one.</summary>
    public void UpdateData()
    {
        if (interest is null) return;
        Transform.Position = new Vector3(interest.X, interest.Y, 0);
        var bg = HtmlColor.TryParse(interest.background, out var b) ? b : default;
        var tint = HtmlColor.TryParse(interest.tintColor, out var t) ? t : default;
        if (background?.GetComponent<SpriteRenderer>() is { } bs) bs.Color = bg;
        if (icon?.GetComponent<SpriteRenderer>() is { } isr) isr.Color = tint;
        if (title is not null)
        {
            title.Color = tint;
            title.text = interest.interestName ?? "";
        }
        if (Count is not null)
        {
            Count.Color = tint;
            Count.text = interest.spacesCount + " K";
            Count.SceneObject.SetActive(interest.spacesCount != 0);
        }
        icon?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (interest is null) return;
        Tweens.To(() => Transform.LocalScale, v => Transform.LocalScale = v, Vector3.One * (float)interest.sizeFactor,
            Constants.INTEREST_ANIMATION_TIME).SetTarget(Transform).OnComplete(LoadingInterestIcon);
    }

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    public void LoadingInterestIcon() { }
}

/// <summary>A look test of the flat icon: colours, a random size, the image and the formatted text.</summary>
public sealed class InterestSampleIconTest : Component
{
    public Color BackgroundColor = Color.white;
    public Color Color = Color.white;
    public Texture? Image;
    public string Title = "";
    public int Count;
    public SpriteRenderer? BackgroundSprite, ImageSprite;
    public TextMesh? Text;

    protected override void Start()
    {
        if (BackgroundSprite is not null)
        {
            BackgroundSprite.Color = BackgroundColor;
            BackgroundSprite.Transform.LocalScale = Vector3.One * (0.175f + 0.825f + (float)Random.Shared.NextDouble() * 0.175f);
        }
        if (ImageSprite is not null && Image is not null)
        {
            ImageSprite.Sprite = new Sprite(Image, new Rect(0, 0, Image.Width, Image.Height), new Vector2(0.5f, 0f), Image.Width);
            ImageSprite.Color = Color;
        }
        if (Text is not null)
        {
            Text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Text.text, Title, Count);
            Text.Color = Color;
        }
    }
}
