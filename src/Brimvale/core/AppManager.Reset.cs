using Brimvale.Platform;

namespace Brimvale;

public sealed partial class AppManager
{
    /// <summary>Clears the seen-marks of the scene's gesture tutorials.</summary>
    public List<Action> tutorials = new();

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
        foreach (var clearKey in tutorials)
        {
            try { clearKey(); }
            catch (Exception e) { Log.Error($"AppManager ResetTutorials : {e.Message}"); }
        }
        Prefs.Save();
    }
}
