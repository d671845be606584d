/*
 * Holds the references that NewInteresetHudViewController fills, fades and animates; it has no
 * behaviour of its own.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interest card's elements, set with the scene.</summary>
public sealed class NewInteresetHudView : Component
{
    public RectTransform? root;
    public Image? backgroud;
    public Image? dotLayer;
    public Image? circle;
    public CanvasGroup? circle_doc;
    public CanvasGroup? InterestButton;
    public CanvasGroup? BuyButton;
    public CanvasGroup? BackButton;
    public Image? icon;
    public Image? iconHolder;
    public LetterReveal? title;
    public LetterReveal? subject;
    /// <summary>
    /// The controller tints the first entry only but fades in them all, odd indices 0.1 s later.
    /// </summary>
    public List<Image> deco = new();
    public Image? spinner;
    public Image? brandLogo;
}
