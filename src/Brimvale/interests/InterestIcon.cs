/*
 * Fills one flat icon from its interest. SetInterestData stores the interest and count, then
 * places the parent, colours the renderers, fills the text and badge, requests the image and
 * starts the growth tween. The image comes in stages: InitiateSprite obtains a host texture
 * pointer, LoadInterestIcon hands it to the image loader, and OnIconReady wraps the filled texture
 * in a sprite and shows it. SetVRPosition is a separate way of placing, which advances an angle
 * held in common by the icons.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The look of one flat interest icon: placed, sized and coloured from its interest, with an own-spaces badge.</summary>
public sealed class InterestIcon : Component
{
    public MeshRenderer? GlobeMesh;
    public SpriteRenderer? BackgroundSprite, HexBgSprite, RingSprite, HexRingSprite, ImageSprite;
    public SpriteRenderer? MySpaceIcon, MySpacesIcon, PlusSprite;
    public TextMesh? Text;
    private Interest? interest;
    /// <summary>
    /// The format string found in Text at the first SetText; {0} takes the name and {1} the count.
    /// </summary>
    private string? originalText;
    private long spacesCount;
    private ImageLoadingUtil? imageLoadingUtil;
    /// <summary>
    /// Zero while no host texture is held; set by InitiateSprite and given back to the host in
    /// OnDestroy.
    /// </summary>
    private nint myTexturePtr;
    // Angle of the next icon placed round the viewer; shared by every icon.
    private static float column;

    public static void ResetStatics() => column = 0f;

    public nint TexturePointer => myTexturePtr;

    public long InteresetID => interest?.ID ?? 0;
    public string? InterestName => interest?.interestName;
    public string? ColorHash => interest?.tintColor;

    /// <summary>
    /// Both fields come first because the steps below read them, and SetTintColor must run before
    /// the text and badge that take its tint.
    /// </summary>
    public void SetInterestData(Interest data, long count)
    {
        interest = data;
        spacesCount = count;
        SetPosition();
        SetBackgroundColor();
        SetTintColor(out var tint);
        SetText(tint);
        SetSpacesIcon(count, tint);
        imageLoadingUtil = ImageLoadingUtil.GetInstance();
        LoadInterestIcon();
        AnimateScaleUp(1f);
    }

    /// <summary>Asks the host for the interest's image into this icon's own host texture.</summary>
    public void LoadInterestIcon()
    {
        try
        {
            // An icon that already has a sprite keeps its texture pointer, so a repeated load goes
            // into the same host texture.
            if (ImageSprite is not null && ImageSprite.Sprite is null) InitiateSprite();
            (imageLoadingUtil ?? ImageLoadingUtil.GetInstance()).FetchNativeTexture(interest?.getLogoURL(), ImageSize.medium,
                (int)myTexturePtr, Interest.Version(interest?.logoLastChanged), OnIconReady);
        }
        catch (Exception e)
        {
            // A failed request is only logged, so SetInterestData still goes on to the growth
            // tween.
            Log.Error(e.Message);
        }
    }

    /// <summary>A new host texture for the image; the sprite waits hidden, flipped as host textures come.</summary>
    public void InitiateSprite()
    {
        myTexturePtr = BridgesHandler.Instance.GetExternalTexturePtr();
        if (ImageSprite is null) return;
        ImageSprite.FlipY = true;
        ImageSprite.Enabled = false;
    }

    private void OnIconReady()
    {
        // The loader may answer after the icon is gone, so a destroyed icon is turned away before
        // its renderer is touched.
        if (ImageSprite is null || !this) return;
        ImageSprite.Enabled = true;
        var texture = ExternalTexture.Create(Engine, NativeTextureEntity.NativeHandle(Engine.Platform, (int)myTexturePtr), 200, 200, this);
        ImageSprite.Sprite = new Sprite(texture, new Rect(0, 0, 200, 200), new Vector2(0.5f, 1f), texture.Width);
    }

    /// <summary>Places the icon on a ring round the viewer, each icon a step further round, facing away from the camera.</summary>
    public void SetVRPosition()
    {
        Vector3 r;
        // Draws points in a cube until one lies in the unit sphere; only its Y is used, which
        // favours heights near the middle.
        do r = new Vector3(Next(-1, 1), Next(-1, 1), Next(-1, 1)); while (r.LengthSquared() > 1f);
        float radius = 4f + 4f * (float)Random.Shared.NextDouble();
        // The radius, from 4 up to 8, scales the height too: angle 0, Y 0.5 and radius 4 give (0,
        // 2, 4).
        Transform.Position = new Vector3(MathF.Sin(column), r.Y, MathF.Cos(column)) * radius;
        // About 13.8 degrees in radians; 26 steps make a full turn.
        column += 0.24166098f;
        var away = Transform.Position - BaseCamera.MainCamera.Transform.Position;
        // Normalizing a zero vector would give NaN, so an icon exactly at the camera keeps its
        // rotation.
        if (away.LengthSquared() > 0) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }

    private static float Next(float min, float max) => min + (max - min) * (float)Random.Shared.NextDouble();

    public void Shake() => Transform.ShakeRotation(1f, new Vector3(10, 10, 0), 10, 90, true);

    protected override void OnDestroy()
    {
        if (myTexturePtr != 0) BridgesHandler.Instance.DestroyMyTexture((int)myTexturePtr);
    }

    /// <summary>
    /// Redoes colours, text and badge from the stored interest, leaving position, image and scale
    /// as they are.
    /// </summary>
    public void Refresh()
    {
        SetBackgroundColor();
        SetTintColor(out var tint);
        SetText(tint);
        SetSpacesIcon(1, tint);
    }

    public void SetPosition()
    {
        if (interest is null || Transform.Parent is not { } parent) return;
        // Moves the parent, not the icon itself, and spreads the layout by a tenth: X 2 becomes
        // 2.2.
        parent.Position = new Vector3(interest.X, interest.Y, 0) * 1.1f;
    }

    public void SetBackgroundColor()
    {
        var b = Parse(interest?.background);
        foreach (var ring in new[] { RingSprite, HexRingSprite }) if (ring is not null) ring.Color = b;
        if (GlobeMesh?.Material is { } m) m.Color = b;
        var half = b with { a = 0.5f };
        foreach (var bg in new[] { BackgroundSprite, HexBgSprite }) if (bg is not null) bg.Color = half;
    }

    public void SetTintColor(out Color tint)
    {
        tint = Parse(interest?.tintColor);
        // Only a tint with full red survives: #FFFFFF stays white, while #80FFFF, or text that
        // can't be parsed, turns black.
        if (tint.r < 1f) tint = Color.black;
        if (ImageSprite is not null) ImageSprite.Color = Color.white;
    }

    public void SetText(Color tint)
    {
        if (Text is null) return;
        // Taken once, before Text is overwritten below; otherwise a second call would format the
        // finished label and lose the placeholders.
        originalText ??= Text.text;
        var s = string.Format(CultureInfo.InvariantCulture, originalText, interest?.interestName, spacesCount.ToString(CultureInfo.InvariantCulture));
        // Drops the "0" and the character before it: the template "{0} {1}" with the name Art
        // gives "Art 0", then "Art".
        if (spacesCount == 0) s = s.Length >= 2 ? s[..^2] : "";
        Text.text = s;
        Text.Color = Color.white;
    }

    public void SetSpacesIcon(long count, Color tint)
    {
        // With no own spaces only the plus sign is tinted; the badges and background shapes are
        // left untouched.
        if (count == 0)
        {
            if (PlusSprite is not null) PlusSprite.Color = tint;
            return;
        }
        var badge = count == 1 ? MySpaceIcon : MySpacesIcon;
        if (badge is not null)
        {
            badge.SceneObject.SetActive(true);
            badge.Color = tint;
            if (count != 1 && badge.GetComponentsInChildren<TextMesh>(true).FirstOrDefault() is { } label)
            {
                // Keeps the label to three characters: 99 shows as "99", 100 as "99+".
                label.text = count >= 100 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
                label.Color = tint;
            }
        }
        BackgroundSprite?.SceneObject.SetActive(false);
        HexBgSprite?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Tweens from the current scale, which OnDisable leaves at zero, so a reused icon grows from
    /// nothing.
    /// </summary>
    public void AnimateScaleUp(float factor)
    {
        float size = (float)(interest?.sizeFactor ?? 1) * factor;
        Tweens.To(() => Transform.LocalScale, v => Transform.LocalScale = v, Vector3.One * size, Constants.INTEREST_ANIMATION_TIME).SetTarget(Transform);
    }

    public void ResetBackgroundColor()
    {
        foreach (var ring in new[] { RingSprite, HexRingSprite }) if (ring is not null) ring.Color = Color.white;
        foreach (var bg in new[] { BackgroundSprite, HexBgSprite }) if (bg is not null) bg.Color = Color.white with { a = 0.5f };
    }

    public void ResetTextColor()
    {
        if (Text is not null) Text.Color = Color.white;
    }

    /// <summary>
    /// Also switches off the icon's own object, so activating its parent is not enough to show it
    /// again; InterestsDataLoader activates both.
    /// </summary>
    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    private static Color Parse(string? text) => HtmlColor.TryParse(text, out var c) ? c : default;
}
