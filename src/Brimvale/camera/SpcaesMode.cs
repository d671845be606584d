namespace Brimvale;

/// <summary>The spaces world's modes as it announces them to the camera owner.</summary>
public enum SpcaesMode
{
    NormalMode = 0,
    BuyMode = 1,
}
