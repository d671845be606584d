/*
 * Puts static state back by calling ResetStatics on each listed type in turn, so a second run in
 * one process does not inherit such things as AndroidBridge's cached class name or the bridges'
 * texture counters. A type that gains static state is covered only once it is listed here.
 */
namespace Brimvale;

/// <summary>Every static of the host side back to its start, for tests and a fresh engine.</summary>
internal static class HostStatics
{
    public static void Reset()
    {
        AndroidBridge.ResetStatics();
        IOSBridge.ResetStatics();
        WindowsBridge.ResetStatics();
        WindowsBridgeUtility.ResetStatics();
        JavaInterop.ResetStatics();
        ConnectionSettings.ResetStatics();
        ImageLoadingUtil.ResetStatics();
        SpacesOSDataSource.ResetStatics();
        GrayMySpacesDataSource.ResetStatics();
        PredefinedLogosOSDataSource.ResetStatics();
        InterestsOSDataSource.ResetStatics();
        InterestsBoundsOSDataSource.ResetStatics();
        SpacesTypeController.ResetStatics();
        SpacesPool.ResetStatics();
        PriceBlockUIController.ResetStatics();
        SpaceObjectUtilities.ResetStatics();
        GalleryManager.ResetStatics();
        GalleryWorldSwitcher.ResetStatics();
    }
}
