using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interest a globe icon carries; copied on every hand-over.</summary>
public struct LocalInterestInfo
{
    public int ID;
    public string? Name;
    public string? Discription;
    public Sprite? Icon;
    public Color Color;
}
