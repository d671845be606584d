using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

public sealed class SpaceGestureTutorialTests : AppTest
{
    [Fact]
    public void Entering_the_gallery_removes_the_showing_tutorial_for_good()
    {
        EnterWorld(Constants.SCENE_SPACES);
        // The gallery's own tutorial, seen already, stays out of the way.
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        GestureTutorialV2? Spaces() => Engine.FindObjectOfType<SpaceGestureTutorial>()?.GetComponent<GestureTutorialV2>();
        Host.Step(3);
        var tutorial = Spaces();
        Assert.NotNull(tutorial);
        Assert.Contains(tutorial!.pages, p => p.ui!.SceneObject.ActiveSelf);

        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Null(Spaces());
        Assert.True(GalleryPost2D.EnableClick);

        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.Step(3);
        Assert.Null(Spaces());
        // A second entry finds nothing left to stop.
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);
    }
}

public sealed class GestureTutorialSpacePositionTests : AppTest
{
    private static SpaceEntity Space(long id, long x, bool post, long flags = 128) => new()
    {
        spaceID = id, uniqueId = id, x = x, y = 0, z = -150, sizeFactor = 0.5f, flags = flags,
        lastPostInfo = post ? new PostInfo { Id = id } : null,
    };

    [Fact]
    public void The_tutorial_point_waits_for_a_space_with_a_post_and_then_takes_the_nearest_but_the_brand_space()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var point = Engine.FindObjectOfType<GestureTutorialSpacePosition>()!;
        var manager = Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
        manager.AddSpaces([Space(1, 2, post: false)]);
        Host.Step(3);
        Assert.False(point.Placed);

        manager.AddSpaces([Space(2, 0, post: true, flags: 144), Space(3, 30, post: true), Space(4, -10, post: true), Space(5, 10, post: true)]);
        Host.Step(2);
        Assert.True(point.Placed);
        Assert.Equal(SpaceObjectUtilities.GetEntityPosition(manager.GetSpace(4)!), point.Transform.Position);
    }
}
