/*
 * Checks how the gesture tutorial of the spaces scene ends, and where its pointing hand is placed.
 * The first class ends the tutorial by entering the gallery or by swiping through its pages, then
 * checks that a drag begun on a button does not move the buy map. The second feeds spaces to the
 * manager and watches which one the hand goes to. Both find the tutorial by its name, which is
 * also the key stored once it has been seen through.
 */
using System.Numerics;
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
        // Searches the scene afresh on each call, so it gives null once the tutorial has been
        // destroyed. A kept reference could not show whether a new one had been made.
        GestureTutorialV2? Spaces() => Engine.FindObjectsOfType<GestureTutorialV2>().FirstOrDefault(t => t.tutorialName == SpacesPlaceholderInterface.TutorialKey);
        Host.Step(3);
        var tutorial = Spaces();
        Assert.NotNull(tutorial);
        Assert.Contains(tutorial!.pages, p => p.ui!.SceneObject.ActiveSelf);

        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Null(Spaces());
        // The hand it pointed with goes too.
        Assert.Null(Engine.FindObjectOfType<GestureTutorialSpacePosition>());
        // Posts must take clicks even though the tutorial was cut off halfway and not finished by
        // the user.
        Assert.True(GalleryPost2D.EnableClick);

        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.Step(3);
        Assert.Null(Spaces());
        // A second entry finds nothing left to stop.
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.Step();
        Assert.Equal(Enums.Mode.Gallery, Enums.CurrentMode);
    }

    /// <summary>
    /// Switches to buy mode and drags 200 pixels from the middle of the centre button. The finger
    /// starts on the interface, so the drag belongs to the button and the camera must stay exactly
    /// where it was. The two seconds beforehand let the mode change finish; a camera still moving
    /// would spoil the comparison.
    /// </summary>
    private void AssertADragBegunOnTheCentreButtonLeavesTheBuyMap()
    {
        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.StepSeconds(2f);
        var centre = Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "CenterButton").GetComponent<RectTransform>()!.ScreenRect.center;
        var cam = BaseCamera.MainCamera.Transform;
        var before = cam.Position;
        DragScreen(centre, centre + new Vector2(200f, 0f));
        Assert.Equal(before, cam.Position);
    }

    [Fact]
    public void A_gallery_entered_while_the_tutorial_shows_leaves_drags_begun_on_a_button_off_the_buy_map_after_it()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Host.Step(3);
        Assert.Contains(Engine.FindObjectsOfType<GestureTutorialV2>(), t => t.tutorialName == SpacesPlaceholderInterface.TutorialKey);
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        Host.StepSeconds(1f);
        GalleryWorldSwitcher.Instance.CloseGallery();
        Host.StepSeconds(1f);

        AssertADragBegunOnTheCentreButtonLeavesTheBuyMap();
    }

    [Fact]
    public void Swipes_on_the_page_itself_turn_the_pages_and_afterwards_a_drag_begun_on_a_button_leaves_the_map()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        // Past the page-turn gap of the first page's showing.
        Host.StepSeconds(0.3f);
        var tutorial = Engine.FindObjectsOfType<GestureTutorialV2>().Single(t => t.tutorialName == SpacesPlaceholderInterface.TutorialKey);
        for (int page = 0; page < tutorial.pages.Length; page++)
        {
            // Single also checks that exactly one page is active at a time. The point is taken
            // anew on each pass because every swipe brings up another page.
            var shown = tutorial.pages.Single(p => p.ui!.SceneObject.ActiveSelf).ui!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.center;
            Assert.True(Engine.Fingers.IsOverInterface(shown));
            DragScreen(shown, shown - new Vector2(200f, 0f), steps: 1);
            // Waits out the page-turn gap again; the next swipe would otherwise come too soon to
            // turn a page.
            Host.StepSeconds(0.3f);
        }
        // The swipe on the last page closes the tutorial. A destroyed object converts to false,
        // though the variable still holds its reference.
        Assert.False(tutorial);
        Assert.True(Prefs.HasKey(SpacesPlaceholderInterface.TutorialKey));

        AssertADragBegunOnTheCentreButtonLeavesTheBuyMap();
    }
}

/// <summary>
/// Covers the marker that carries the tutorial's hand: it stays unplaced until a suitable space
/// arrives, then takes that space's position.
/// </summary>
public sealed class GestureTutorialSpacePositionTests : AppTest
{
    /// <summary>
    /// Builds an active space at height 0 with one number for both ids. Since no displacement is
    /// set, x alone decides how near it lies.
    /// </summary>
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

        // Space 2 at x = 0 would be nearest but has the brand flag (144 = 128 + 16). Space 3 at 30
        // is too far. Spaces 4 and 5 lie ten units either side of zero, and the one added first,
        // 4, is expected.
        manager.AddSpaces([Space(2, 0, post: true, flags: 144), Space(3, 30, post: true), Space(4, -10, post: true), Space(5, 10, post: true)]);
        Host.Step(2);
        Assert.True(point.Placed);
        var at = SpaceObjectUtilities.GetEntityPosition(manager.GetSpace(4)!);
        Assert.Equal(at, point.Transform.Position);

        // What it places is the tutorial's hand, seen beside that space while the tutorial shows.
        var hand = point.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        Assert.True(hand.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(at, hand.Transform.Position) < 20f);
        Assert.True(hand.IsVisible);
        Engine.FindObjectsOfType<GestureTutorialV2>().Single(t => t.tutorialName == SpacesPlaceholderInterface.TutorialKey).Close();
        Host.Step();
        Assert.False(hand.SceneObject.ActiveInHierarchy);
    }
}
