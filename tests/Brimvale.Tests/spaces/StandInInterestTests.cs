/*
 * Covers a spaces world entered without a chosen interest, where the first interest in the host's
 * list, number 5, is taken over. EnterWithNoInterest feeds the bridge its interests and one own
 * space, enters the scene and waits until that choice has been made. One test then follows the
 * interest's name and colour through label, toast and gallery display over two visits. The other
 * presses the my-spaces button and watches the camera fly.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>A spaces world entered with no interest names the host's first interest wherever an entered one shows.</summary>
public sealed class StandInInterestTests : AppTest
{
    /// <summary>
    /// Inactive children are included so the last text can be read whether or not the toast is
    /// showing.
    /// </summary>
    private string Toast => ToastMessageController.Instance.GetComponentInChildren<Text>(includeInactive: true)!.text;

    private void EnterWithNoInterest()
    {
        // The bridge data must be set before EnterWorld. Interest 5 comes first and has a colour
        // of its own, which the label is later expected not to use.
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#204060\"},"
            + "{\"interest_id\":15,\"name\":\"Fifteen\"}]}";
        // The own space belongs to interest 5 and stands at (-40, 30), the point the flight test
        // measures from.
        Bridge.MySpacesJson = "[{\"space\":{\"id\":7001,\"space_id\":7001,\"x\":-40,\"y\":30,\"z\":0,\"x_disp\":0.5,\"y_disp\":0.5,"
            + "\"size_factor\":0.4,\"flags\":0},\"interestId\":5}]";
        EnterWorld(Constants.SCENE_SPACES);
        // The interest is filled in by worker threads after the scene is entered, so it has to be
        // waited for.
        Assert.True(StepUntilWorkersDone(() => AppManager.Instance.DataContainer.LastInterestID == 5));
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
    }

    [Fact]
    public void The_interest_label_the_centre_toast_and_the_gallery_display_name_the_stand_in_interest_on_both_visits()
    {
        EnterWithNoInterest();
        // The second pass starts from a return through the gallery, which must bring back the same
        // name and colour.
        for (int visit = 1; visit <= 2; visit++)
        {
            // In the colour an interest entered by a tap on its globe icon shows, the icon image's.
            var tapped = new Color(0.85f, 0.88f, 0.95f);
            var label = Engine.FindByName("CurrentInterestName")!.GetComponent<Text>()!;
            Assert.Equal(("Five", tapped), (label.text, label.Color));
            // No icon came with it: nothing is drawn where the icon goes.
            Assert.False(Engine.FindByName("CurrentInterestIcon")!.GetComponent<Image>()!.Enabled);
            var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
            // The navigator has to allow switching before CenterScreen is called.
            Assert.True(Host.StepUntil(() => navigator.AllowSwitching));
            navigator.CenterScreen();
            Assert.Equal("Centre of Five", Toast);

            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            // Plays the host's answer for the gallery just opened, so space_id matches the 77
            // passed to OpenGallery.
            Engine.FindObjectOfType<SpacesOSReciever>()!._SetSpaceInfo(
                "{\"space_model\":{\"space_id\":77,\"space_name\":\"Main\",\"number_of_posts\":1}}");
            Host.StepSeconds(1.1f);
            var hud = GalleryHUDViewModel.Instance;
            // The gallery display puts "@" before the name and shows the colour on the picture
            // frame.
            Assert.Equal(("@Five", tapped), (hud.interestName!.text, hud.profilePicFrame!.Color));
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.StepSeconds(1.1f);

            Switcher.goToSpacesScene();
            // The scene name alone is not enough: the next pass needs the transition to be over
            // too, within 600 steps.
            Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES && !Switcher.InTransitionState, 600));
            Host.StepSeconds(0.5f);
        }
    }

    [Fact]
    public void The_my_spaces_button_shows_and_flies_to_the_own_space_of_the_stand_in_interest()
    {
        EnterWithNoInterest();
        Host.StepSeconds(0.5f);
        var navigator = Engine.FindObjectOfType<SpacesNavigator>()!;
        Assert.True(navigator.GetComponent<Image>()!.Enabled);
        var cam = Camera.main!.Transform;
        // Measured in the x-y plane, so the camera's height does not count, and taken before the
        // press.
        float before = System.Numerics.Vector2.Distance(new(cam.Position.X, cam.Position.Y), new(-40, 30));

        navigator.GetComponent<Button>()!.Press();
        Assert.Equal("My spaces", Toast);
        Assert.True(Host.StepUntil(() => navigator.AllowSwitching));
        // The camera need not land exactly: covering more than three quarters of the way is
        // enough.
        Assert.True(System.Numerics.Vector2.Distance(new(cam.Position.X, cam.Position.Y), new(-40, 30)) < before / 4,
            $"camera at {cam.Position}");
    }
}
