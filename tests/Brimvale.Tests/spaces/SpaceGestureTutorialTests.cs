using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class SpaceGestureTutorialTests : AppTest
{
    [Fact]
    public void Entering_the_gallery_removes_the_showing_tutorial_for_good()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(3);
        var tutorial = Engine.FindObjectOfType<GestureTutorialV2>();
        Assert.NotNull(tutorial);
        Assert.Contains(tutorial!.pages, p => p.ui!.SceneObject.ActiveSelf);

        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Null(Engine.FindObjectOfType<GestureTutorialV2>());
        Assert.True(GalleryPost2D.EnableClick);

        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.Step(3);
        Assert.Null(Engine.FindObjectOfType<GestureTutorialV2>());
        // A second entry finds nothing left to stop.
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);
    }
}
