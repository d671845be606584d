using Brimvale.Platform;

namespace Brimvale;

/// <summary>One interest icon of the globe; its interest id is set with the scene.</summary>
public sealed class HexInteresetIcon : Component
{
    public LocalInterestInfo MyInfo;
    public TextMesh? title;
    public Color targetIconColor;
    public Color targetHexColor;

    public void SetTitle(string? text)
    {
        if (title) title!.text = text ?? "";
    }
}
