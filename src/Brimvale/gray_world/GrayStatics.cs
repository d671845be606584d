namespace Brimvale;

/// <summary>Every static of the gray world back to its start, for tests and a fresh engine.</summary>
internal static class GrayStatics
{
    public static void Reset()
    {
        GrayWorldLayersController.ResetStatics();
        GrayWorldLayersController.GreyWorldLayer.ResetStatics();
        GrayWorldCluster.ResetStatics();
        GrayWorldCameraZoomController.ZoomController.ResetStatics();
    }
}
