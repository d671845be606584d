/*
 * Drives the gallery's mode switch through real openings and closings of a galleries manager in a
 * stepped engine. Each test opens gallery 1, then reads the controller's index, the preference it
 * stores and whether the grid plane is active. The constructor links manager, controller and grid
 * before any test opens a gallery.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

public sealed class GalleryModeTests : AppTest
{
    private readonly GalleriesManager galleries;
    private readonly GalleryModeSwitchController modes;
    private readonly SceneObject grid;

    public GalleryModeTests()
    {
        galleries = new SceneObject(Engine, "Galleries").AddComponent<GalleriesManager>();
        grid = new SceneObject(Engine, "GridPlane");
        modes = new SceneObject(Engine, "Modes").AddComponent<GalleryModeSwitchController>();
        modes.galleriesManager = galleries;
        modes.GridPlane = grid;
        // The links are set before this frame runs, so start-up work done in it already finds
        // them.
        Host.Step();
    }

    [Fact]
    public void The_first_opening_shows_the_first_mesh_effect_and_the_button_cycles_round()
    {
        galleries.OpenGallery(1, 0);
        Assert.Equal(3, modes.galleryModeIndex);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            modes.ChangeModeIndex();
            seen.Add(modes.galleryModeIndex);
        }
        // From 3 the button gives 4 and 5, then wraps to 0.
        Assert.Equal([4, 5, 0], seen);
    }

    [Fact]
    public void The_mode_left_in_is_stored_and_comes_back_at_the_next_opening()
    {
        galleries.OpenGallery(1, 0);
        modes.SetModeIndex(1);
        galleries.CloseGallery();
        Assert.Equal((1, false), (Engine.Preferences.GetInt(GalleryModeSwitchController.GalleryModeKey), grid.ActiveSelf));
        galleries.OpenGallery(1, 0);
        Assert.Equal((1, true), (modes.galleryModeIndex, grid.ActiveSelf));
    }

    [Fact]
    public void A_stored_mode_outside_the_six_selects_the_first()
    {
        // 9 lies beyond the last index, 5, and falls back to 0, not to the first-opening value of
        // 3.
        Engine.Preferences.SetInt(GalleryModeSwitchController.GalleryModeKey, 9);
        galleries.OpenGallery(1, 0);
        Assert.Equal(0, modes.galleryModeIndex);
    }
}
