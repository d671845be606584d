using Brimvale.Platform;

namespace Brimvale;

public sealed partial class AppManager
{
    /// <summary>The gesture tutorials whose seen-marks a reset clears; one gone with its scene still clears its key.</summary>
    public List<GestureTutorialV2> tutorials = new();

    /// <summary>What the host's reset clears; the host then loads the start scene.</summary>
    public void ResetApp()
    {
        CameraLimits.TargetPlaneZPosition = 0f;
        GalleryWorldSwitcher.didUserEnterGallery = false;
        Preferences.RemoveAllPreference();
        dataContainer.RemoveAllData();
        commandBuffer.CleanAll();
        ResetTutorials();
        SpacesOSDataSource.DisposeInstance();
    }

    public void ResetTutorials()
    {
        foreach (var tutorial in tutorials)
        {
            try { tutorial.ClearKey(); }
            catch (Exception e) { Log.Error($"AppManager ResetTutorials : {e.Message}"); }
        }
        Prefs.Save();
    }
}
