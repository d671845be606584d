namespace Brimvale;

/// <summary>Resets the statics of the interface widgets and the gallery services they call.</summary>
internal static class WidgetStatics
{
    public static void Reset()
    {
        UIButtonLocker.ResetStatics();
        GalleryPost2D.ResetStatics();
        GalleryHUDViewModel.ResetStatics();
        Brimvale.Platform.VideoPlayer.ResetStatics();
        TouchEventsRouter.ResetStatics();
    }
}
