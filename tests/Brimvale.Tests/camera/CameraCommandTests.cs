/*
 * Follows the GoToLastPosition command through the app's command buffer: it is queued in one scene
 * and carried out after another has been entered. The constructor starts the app in the splash
 * scene and sets the last interest id to 7, which decides which spaces count as the user's own.
 * Tests look into the buffer before and after a switch to see whether the command is waiting or
 * done.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class CameraCommandTests : AppTest
{
    public CameraCommandTests()
    {
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 7;
    }

    private void EnterSpaces()
    {
        Switcher.goToSpacesScene();
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES));
        // Being the current scene is not enough; the command gets three more frames to run before
        // anything is checked.
        Host.Step(3);
    }

    [Fact]
    public void A_pending_command_places_the_spaces_camera_over_the_own_space_nearest_the_origin()
    {
        long id = 1;
        // The space at (1, 0) is nearest but belongs to interest 8, so it is skipped. Of those
        // with interest 7, (30, 20) lies about 36 from the origin, and (3, 4) and (-4, 3) both lie
        // 5 away; the tie goes to (3, 4), added first. ID and uniqueId get the same number, as id
        // is raised only after its second use.
        foreach (var (interest, x, y) in new[] { (7L, 30L, 20L), (8L, 1L, 0L), (7L, 3L, 4L), (7L, -4L, 3L) })
            SpacesOSDataSource.Instance.UpdateSpace(new SpaceWebSocketEntity { ID = id, uniqueId = id++, interestId = interest, X = x, Y = y });
        ScenesCameraCommander.Instance.GoToLastPosition();
        Assert.Single(AppManager.Instance.commandBuffer.commands, c => c is GoToLastPositionCommand);
        EnterSpaces();
        var p = BaseCamera.MainCamera.Transform.Position;
        Assert.Equal((3f, 4f), (p.X, p.Y));
        Assert.DoesNotContain(AppManager.Instance.commandBuffer.commands, c => c is GoToLastPositionCommand);
    }

    [Fact]
    public void Without_own_spaces_the_command_simply_finishes()
    {
        ScenesCameraCommander.Instance.GoToLastPosition();
        EnterSpaces();
        // With nowhere to go, the command must still leave the buffer instead of waiting there for
        // good.
        Assert.DoesNotContain(AppManager.Instance.commandBuffer.commands, c => c is GoToLastPositionCommand);
    }

    [Fact]
    public void Leaving_the_interests_scene_at_once_stores_its_camera_and_leaves_a_command()
    {
        Switcher.goToInterestScene();
        Host.Step(3);
        // No command is pending at this point, so the one found after leaving must come from the
        // leaving itself.
        Assert.Empty(AppManager.Instance.commandBuffer.commands.OfType<GoToLastPositionCommand>());
        var at = BaseCamera.MainCamera.Transform.Position;
        // No step follows before the checks: the position is stored and the command queued inside
        // this call, while the old camera still exists.
        Switcher.goToInterestWaitingScene();
        Assert.Equal(at, AppManager.Instance.DataContainer.GetLastPosition());
        Assert.Single(AppManager.Instance.commandBuffer.commands.OfType<GoToLastPositionCommand>());
    }
}
