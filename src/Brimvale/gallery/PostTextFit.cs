using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Keeps the gallery's post text panel on the screen and clear of the buttons at the bottom-left corner: as wide as
/// it may be up to its full width, centred, and raised over the buttons where a narrow window leaves it no room beside
/// them. A new width cuts the text anew.
/// </summary>
public sealed class PostTextFit : Component
{
    public const float MaxWidth = 760;
    public const float Margin = 16;
    public const float Gap = 8;
    // The text's padding inside the panel, left and right.
    private const float TextInset = 24;

    [SetInScene] public RectTransform? panel;
    [SetInScene] public RectTransform[] textRects = [];
    [SetInScene] public GalleryHUDViewModel? hud;
    /// <summary>The buttons the panel must not lie under.</summary>
    public RectTransform[] keepClearOf = [];

    protected override void LateUpdate()
    {
        if (panel is null) return;
        var screen = Engine.Input.ScreenSize;
        float width = MathF.Max(0, MathF.Min(MaxWidth, screen.X - 2 * Margin));
        float left = (screen.X - width) / 2, clearRight = 0, clearTop = 0;
        foreach (var button in keepClearOf)
        {
            if (!button.SceneObject.ActiveInHierarchy) continue;
            var rect = button.ScreenRect;
            clearRight = MathF.Max(clearRight, rect.xMax + Gap);
            clearTop = MathF.Max(clearTop, rect.yMax + Gap);
        }
        float bottom = left < clearRight ? MathF.Max(Margin, clearTop) : Margin;
        if (panel.AnchoredPosition.Y != bottom) panel.AnchoredPosition = panel.AnchoredPosition with { Y = bottom };
        if (panel.SizeDelta.X == width) return;
        panel.SizeDelta = panel.SizeDelta with { X = width };
        foreach (var rect in textRects) rect.SizeDelta = rect.SizeDelta with { X = MathF.Max(0, width - TextInset) };
        hud?.RefitContent();
    }
}
