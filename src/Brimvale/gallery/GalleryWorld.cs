using Brimvale.Platform;

namespace Brimvale;

/// <summary>Puts the gallery into the spaces scene and hands the receiver its gallery targets.</summary>
public static class GalleryWorld
{
    public static GalleryWorldSwitcher Build(Engine engine, SpacesOSReciever receiver)
    {
        var root = new SceneObject(engine, "Gallery");
        var hud = root.AddComponent<GalleryHUDViewModel>();
        root.AddComponent<RelatedSpacesManager>();

        var managerObject = new SceneObject(engine, "GalleriesManager", root.Transform);
        var galleries = managerObject.AddComponent<GalleriesManager>();
        galleries.galleryHUDViewModel = hud;
        receiver.GalleriesManager = galleries;
        receiver.GalleryHUDViewModel = hud;

        root.AddComponent<GalleryModeSwitchController>().galleriesManager = galleries;

        var switcher = root.AddComponent<GalleryWorldSwitcher>();
        switcher.galleriesManager = galleries;
        switcher.filtersController = engine.FindObjectOfType<FiltersController>();
        return switcher;
    }
}
