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
    private string? originalText;
    private long spacesCount;

    public long InteresetID => interest?.ID ?? 0;
    public string? InterestName => interest?.interestName;
    public string? ColorHash => interest?.tintColor;

    public void SetInterestData(Interest data, long count)
    {
        interest = data;
        spacesCount = count;
        SetPosition();
        SetBackgroundColor();
        SetTintColor(out var tint);
        SetText(tint);
        SetSpacesIcon(count, tint);
        AnimateScaleUp(1f);
    }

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
        if (tint.r < 1f) tint = Color.black;
        if (ImageSprite is not null) ImageSprite.Color = Color.white;
    }

    public void SetText(Color tint)
    {
        if (Text is null) return;
        originalText ??= Text.text;
        var s = string.Format(CultureInfo.InvariantCulture, originalText, interest?.interestName, spacesCount.ToString(CultureInfo.InvariantCulture));
        if (spacesCount == 0) s = s.Length >= 2 ? s[..^2] : "";
        Text.text = s;
        Text.Color = Color.white;
    }

    public void SetSpacesIcon(long count, Color tint)
    {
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
                label.text = count >= 100 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
                label.Color = tint;
            }
        }
        BackgroundSprite?.SceneObject.SetActive(false);
        HexBgSprite?.SceneObject.SetActive(true);
    }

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

    protected override void OnDisable()
    {
        Transform.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    private static Color Parse(string? text) => HtmlColor.TryParse(text, out var c) ? c : default;
}
