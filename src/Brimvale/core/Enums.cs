namespace Brimvale;

public static class Enums
{
    public enum Mode
    {
        Normal = 0,
        Buy = 1,
        Gallery = 2,
    }

    /// <summary>The app mode; host replies and gestures apply only in the matching one.</summary>
    public static Mode CurrentMode { get; set; } = Mode.Normal;

    internal static void ResetStatics() => CurrentMode = Mode.Normal;
}
