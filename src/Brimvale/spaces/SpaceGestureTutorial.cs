using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces world's gesture tutorial ends for good once the user reaches the gallery.</summary>
public sealed class SpaceGestureTutorial : Component
{
    protected override void OnEnable() => GalleryWorldSwitcher.OnEnterGallery += StopTutorial;

    protected override void OnDisable() => GalleryWorldSwitcher.OnEnterGallery -= StopTutorial;

    public void StopTutorial()
    {
        // Destroyed twice, or after its object went: nothing to do.
        try { if (SceneObject) Engine.Destroy(SceneObject); }
        catch (Exception) { }
    }
}
