namespace Brimvale;

/// <summary>The gallery's post view; while clicks are off, gallery posts ignore taps.</summary>
public static class GalleryPost2D
{
    public static bool EnableClick { get; set; } = true;

    internal static void ResetStatics() => EnableClick = true;
}
