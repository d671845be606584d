/*
 * Drives the spaces scene the way a user and the host do, with taps, typed keys and host messages,
 * and checks the floating menu, the button locks, the own-space notice and the postal-code field.
 * The constructor opens the client, passes through the splash scene and then loads the spaces
 * scene, so a test starts with the scene already stepped. Animations and input advance only when
 * Host is stepped, which is why waits stand between an action and its check. Calls that go out to
 * the host are read back from Bridge.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;

namespace Brimvale.Tests;

/// <summary>The spaces scene's menu actions, the own-space notice and the postal-code row, as the scene builds them.</summary>
public sealed class SpacesMenuTests : NetTest
{
    public SpacesMenuTests()
    {
        OpenClient();
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        // Interest 7 returns below as the second argument of GoToAddressedSpace and as the
        // interest in the own-space messages.
        AppManager.Instance.DataContainer.LastInterestID = 7;
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Host.Step(3);
    }

    private FloatingActionMenu Menu => Engine.FindObjectOfType<FloatingActionMenu>()!;

    /// <summary>
    /// Taps the middle of the target's screen rectangle instead of calling the target, so the
    /// layout and whatever lies on top take part in the test.
    /// </summary>
    private void Click(Component target) => TapScreen(target.GetComponent<RectTransform>()!.ScreenRect.center);

    private RectTransform MainRect => Menu.MainButton!.GetComponent<RectTransform>()!;

    /// <summary>The menu's texts a user can see: enabled, not empty and not faded out.</summary>
    private IEnumerable<Text> ShownTexts() => Menu.GetComponentsInChildren<Text>()
        .Where(t => t.Enabled && t.text.Length > 0 && t.DrawColor.a > 0.01f);

    /// <summary>
    /// Inactive children are searched too, so the label is found whether the menu is folded or not.
    /// </summary>
    private CanvasGroup LabelOf(Button b) => b.GetComponentInChildren<CanvasGroup>(includeInactive: true)!;

    private static float Turn(Component c) => c.GetComponent<RectTransform>()!.ZAngle;

    [Fact]
    public void A_folded_menu_shows_the_plus_alone_and_unfolds_each_label_beside_its_button_inside_the_screen()
    {
        var camera = Engine.FindObjectOfType<Camera>()!;
        var bars = Menu.MainButton!.Transform.Find("Image")!.SceneObject.GetComponentsInChildren<Image>();
        // The second trip proves that folding brings back the starting state: the same checks must
        // hold again after a full open and close.
        for (int trip = 0; trip < 2; trip++)
        {
            // A visible text is tolerated only where it overlaps the main button; the list of
            // offenders' texts makes a failure readable.
            Assert.Empty(ShownTexts().Where(t => !MainRect.WorldRect().Overlaps(t.RectTransform.WorldRect())).Select(t => t.text));
            Assert.Equal(2, bars.Length);
            // Folded buttons still exist but have no width, so they are judged by their rectangle
            // and not by being active.
            Assert.All(Menu.Buttons, b => Assert.Equal(0f, b.GetComponent<RectTransform>()!.WorldRect().width));
            Assert.All(bars, bar => Assert.Equal(0f, Turn(bar), 2));

            Click(Menu.MainButton);
            Assert.True(Menu.IsOpen);
            Host.StepSeconds(1f);
            // Both bars turn by the same 45°, so the plus becomes a cross while the menu is open.
            Assert.All(bars, bar => Assert.Equal(45f, Turn(bar), 2));
            var names = new List<string>();
            foreach (var button in Menu.Buttons)
            {
                Assert.NotNull(button.GetComponent<FloatingButtonLabelController>());
                var label = LabelOf(button);
                var at = label.GetComponent<RectTransform>()!;
                Assert.Equal(1f, label.Alpha, 3);
                // The label's resting place once its slide has ended, 80 units to the left of its
                // anchor.
                Assert.Equal(-80f, at.AnchoredPosition.X, 3);
                var rect = button.GetComponent<RectTransform>()!;
                Assert.True(rect.IsFullyVisibleFrom(camera) && at.IsFullyVisibleFrom(camera), $"{button.Name} at {rect.WorldRect()}, label at {at.WorldRect()}");
                Assert.Equal(0f, at.OverlapPercentage(rect));
                // Equal centre X values mean that the buttons stand in one column with the main
                // button.
                Assert.Equal(MainRect.WorldRect().center.X, rect.WorldRect().center.X, 0.01f);
                // Unfolded over the zoom buttons and the trending strip, the column takes the clicks there.
                Assert.Same(button.SceneObject, EventSystem.Current!.Raycast(rect.ScreenRect.center)?.SceneObject);
                // Only texts that also pass ShownTexts are joined, so an empty or faded one cannot
                // slip into the name.
                names.Add(string.Join(" ", label.GetComponentsInChildren<Text>().Where(t => ShownTexts().Contains(t)).Select(t => t.text)));
            }
            Assert.Equal(["New post", "Filter", "Tutorial", "Settings", "Gray world"], names);

            Click(Menu.MainButton);
            Host.StepSeconds(1f);
            Assert.All(Menu.Buttons, b => Assert.Equal(0f, LabelOf(b).Alpha, 3));
        }
    }

    [Fact]
    public void The_settings_button_opens_the_panel_and_folds_the_menu()
    {
        var settings = Engine.FindObjectOfType<SettingsPanel>()!;
        // Checked before the click: if another element covered the main button, the tap would land
        // there and the later failure would mislead.
        Assert.Equal("MainButton", EventSystem.Current!.Raycast(MainRect.ScreenRect.center)?.SceneObject.Name);
        Click(Menu.MainButton!);
        Host.StepSeconds(1f);
        Click(Menu.Buttons.Single(b => b.SceneObject.Name == "SettingsButton"));
        Assert.True(settings.IsOpen);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void A_click_on_a_locked_menu_button_locks_both_for_half_a_second()
    {
        var locked = Engine.FindObjectsOfType<UIButtonLocker>().Select(l => l.GetComponent<Button>()!).ToArray();
        // Sorting in descending order makes the comparison independent of the order in which the
        // lockers are found.
        Assert.Equal(["SettingsButton", "GrayWorldButton"], locked.Select(b => b.SceneObject.Name).Order().Reverse());
        Click(Menu.MainButton!);
        Host.StepSeconds(1f);
        // Press goes straight to one button, whichever was found first; both must lock, because
        // the lock is shared between them.
        locked[0].Press();
        Assert.True(UIButtonLocker.IsUILocked);
        Assert.All(locked, b => Assert.False(b.Interactable));
        // Slightly more than the half second, so the unlock does not hang on the exact frame.
        Host.StepSeconds(0.6f);
        Assert.False(UIButtonLocker.IsUILocked);
        Assert.All(locked, b => Assert.True(b.Interactable));
    }

    [Theory]
    [InlineData("2")]
    [InlineData("0")]
    public void The_host_changing_the_exploration_mode_folds_the_menu(string mode)
    {
        Menu.OpenMenu();
        Assert.True(HostMessage.Send(Engine, "_ChangeSpacesExplorationMode", mode));
        // No frame is stepped after the message, so the menu has to count as closed by the time
        // Send returns.
        Assert.False(Menu.IsOpen);
    }

    /// <summary>
    /// Builds the _UpdateMySpace payload with one id for both id and space_id. The flag is spelled
    /// out because C# would print True or False, which JSON does not accept.
    /// </summary>
    private static string OwnSpace(long id, bool goToSpace) =>
        $"{{\"space\":{{\"id\":{id},\"space_id\":{id},\"interest_id\":7,\"x\":90,\"y\":60,\"z\":0,\"x_disp\":0,\"y_disp\":0,\"z_disp\":0," +
        $"\"logo_id\":1,\"type\":1,\"flags\":128,\"size_factor\":0.5}},\"interestId\":7,\"goToSpace\":{(goToSpace ? "true" : "false")}}}";

    [Fact]
    public void The_notice_flashes_in_once_the_updated_own_space_is_reached()
    {
        var notice = GroupCanvasAlphaFade.Instance.GetComponent<CanvasGroup>()!;
        HostMessage.Send(Engine, "_UpdateMySpace", OwnSpace(42, goToSpace: false));
        Host.StepSeconds(2f);
        // Without goToSpace there is no journey to the space, so two seconds later the notice is
        // still dark.
        Assert.Equal(0f, notice.Alpha);

        HostMessage.Send(Engine, "_UpdateMySpace", OwnSpace(43, goToSpace: true));
        // Waits on the condition and not on a fixed time, as the notice appears only after the
        // space is reached. The 6.5 seconds that follow must cover its full showing and fade-out.
        Assert.True(Host.StepUntil(() => notice.Alpha == 1f));
        Host.StepSeconds(6.5f);
        Assert.Equal(0f, notice.Alpha);
    }

    /// <summary>
    /// Steps one frame so that the characters are taken in before the next key or click arrives.
    /// </summary>
    private void Type(string characters)
    {
        Engine.Input.Type(characters);
        Host.Step();
    }

    [Fact]
    public void A_postal_code_typed_into_the_field_goes_to_the_host_with_Go_or_Enter()
    {
        var settings = Engine.FindObjectOfType<SettingsPanel>()!;
        // The field and the Go button are looked up before the panel is opened, hence the search
        // among inactive objects.
        var field = Engine.FindObjectOfType<InputField>(includeInactive: true)!;
        var go = Engine.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "GoButton");
        settings.Open();
        Host.Step();
        Click(field);
        Type("SW1A");
        // Backspace turns "SW1A" into "SW1"; typing " 1AA" then gives "SW1 1AA", which shows that
        // editing keys and characters act on the same text.
        Engine.Input.KeyDown("Backspace");
        Host.Step();
        Engine.Input.KeyUp("Backspace");
        Type(" 1AA");
        Click(go);
        Assert.Equal(new object?[] { "SW1 1AA", 7L }, Assert.Single(Bridge.CallsOf("GoToAddressedSpace")));
        Assert.False(settings.IsOpen);
        Assert.Equal("", field.text);

        settings.Open();
        Host.Step();
        Click(field);
        Type("10115");
        Engine.Input.KeyDown("Return");
        Host.Step();
        // The call from the first round is still recorded, so the Enter round looks at the last
        // one.
        Assert.Equal(new object?[] { "10115", 7L }, Bridge.CallsOf("GoToAddressedSpace").Last());
        Assert.False(settings.IsOpen);
        Assert.Equal("", field.text);
    }
}
