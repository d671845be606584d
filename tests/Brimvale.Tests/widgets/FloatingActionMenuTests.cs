/*
 * Tests a menu whose main button unfolds a column of action buttons, with labels, a turning plus
 * and a barrier that is enabled while the menu is open. The constructor builds the whole scene for
 * each test and sets the menu's fields within a build, before its creation step runs. Tests then
 * open or close the menu, step frames of 0.125 s and read scales, positions and label alphas.
 * Clicks on action buttons are recorded in the journal.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class FloatingActionMenuTests : AppTest
{
    private readonly FloatingActionMenu menu;
    private readonly Button[] buttons;
    private readonly Transform plus;
    private readonly RawImage barrier;
    private readonly List<string> journal = new();

    public FloatingActionMenuTests()
    {
        Host.FrameSeconds = 0.125f;
        // The label must be the button's first child, because Label and the position check below
        // fetch it with GetChild(0). Its alpha starts at 0, so a later 1 can only come from the
        // menu opening.
        Button MakeButton(string name, Vector3 at)
        {
            var o = new SceneObject(Engine, name);
            o.Transform.LocalPosition = at;
            o.AddComponent<Image>();
            var label = new SceneObject(Engine, "Label", o.Transform).AddComponent<CanvasGroup>();
            label.Alpha = 0f;
            o.AddComponent<FloatingButtonLabelController>();
            return o.AddComponent<Button>();
        }
        var main = MakeButton("Main", new Vector3(10, 20, 0));
        plus = new SceneObject(Engine, "Image", main.Transform).Transform;
        buttons = new[] { MakeButton("A", Vector3.Zero), MakeButton("B", Vector3.Zero), MakeButton("C", Vector3.Zero) };
        for (int i = 0; i < 3; i++)
        {
            // The name is copied into a local for the handler to capture. Capturing i would make
            // every handler see its final value, 3, which is out of range.
            string name = buttons[i].Name;
            buttons[i].OnClick += () => journal.Add(name);
        }
        barrier = new SceneObject(Engine, "Barrier").AddComponent<RawImage>();
        barrier.Enabled = false;
        // Set up as a scene would: the fields are in place before the menu's creation step.
        Engine.BeginBuild();
        menu = new SceneObject(Engine, "Menu").AddComponent<FloatingActionMenu>();
        menu.MainButton = main;
        menu.Buttons = buttons;
        menu.touchBarrier = barrier;
        // 0.375 s is three frames for three buttons, so each button has one frame to grow or
        // shrink.
        menu.AnimationTime = 0.375f;
        // Buttons stack upwards from the main button at Y = 20: 70, 120 and 170.
        menu.DistanceBetweenButtons = 50f;
        Engine.EndBuild();
    }

    private float Label(int i) => buttons[i].Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void Opening_grows_the_buttons_one_after_another_from_the_bottom_with_their_labels_and_turns_the_plus()
    {
        // No frame has run yet: creation alone folds the buttons and moves them from the zero
        // position they were built with.
        Assert.All(buttons, b => Assert.Equal(Vector3.Zero, b.Transform.LocalScale));
        Assert.Equal(new Vector3(10, 70, 0), buttons[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 170, 0), buttons[2].Transform.LocalPosition);
        menu.Toggle();
        Assert.True(menu.IsOpen);
        Assert.True(barrier.Enabled);
        Host.Step();
        Assert.Equal(Vector3.One, buttons[0].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, buttons[1].Transform.LocalScale);
        Host.Step(3);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.Equal(45f, plus.LocalEulerAngles.Z, 3);
        // The labels lag behind their buttons, so the last one needs these extra frames to reach
        // full alpha.
        Host.Step(2);
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(1f, Label(i), 3));
        Assert.Equal(-80f, buttons[0].Transform.GetChild(0).LocalPosition.X, 3);
    }

    [Fact]
    public void An_action_click_runs_its_action_and_folds_the_menu_top_button_first()
    {
        menu.OpenMenu();
        // One second is longer than the whole opening, so folding starts from a fully open menu.
        Host.Step(8);
        buttons[0].Press();
        // The menu's reaction to the click must not replace the button's own handler: both the
        // action and the closing happen.
        Assert.Equal(new[] { "A" }, journal);
        Assert.False(menu.IsOpen);
        Assert.False(barrier.Enabled);
        Host.Step();
        // Closing runs in reverse order: the highest button, index 2, is gone after one frame
        // while the lowest is still full size.
        Assert.Equal(Vector3.Zero, buttons[2].Transform.LocalScale);
        Assert.Equal(Vector3.One, buttons[0].Transform.LocalScale);
        Host.Step(); // a label's tween starts the frame after its button's
        Assert.Equal(0f, Label(2), 3);
        Assert.Equal(1f, Label(0), 3);
        Host.Step(3);
        Assert.All(buttons, b => Assert.Equal(Vector3.Zero, b.Transform.LocalScale));
        Assert.Equal(0f, plus.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Inactive_buttons_take_no_place_and_calls_in_the_wanted_state_do_nothing()
    {
        buttons[1].SceneObject.SetActive(false);
        menu.UpdateButtonsDistance();
        Assert.Equal(new Vector3(10, 70, 0), buttons[0].Transform.LocalPosition);
        // With B inactive, C moves down into its place: 20 + 2 * 50 = 120 instead of 170.
        Assert.Equal(new Vector3(10, 120, 0), buttons[2].Transform.LocalPosition);
        // The menu is already closed, so this call must leave the barrier and the scales as they
        // are.
        menu.CloseMenu();
        Assert.False(barrier.Enabled);
        Assert.Equal(Vector3.Zero, buttons[0].Transform.LocalScale);
    }

    [Fact]
    public void Losing_focus_or_pausing_folds_an_open_menu()
    {
        Host.Step();
        Engine.SetFocus(false);
        Assert.False(menu.IsOpen);
        menu.OpenMenu();
        // Focus was lost before and never given back, so the menu has to fold on the notice itself
        // and not on a change of focus.
        Engine.SetFocus(false);
        Assert.False(menu.IsOpen);
        menu.OpenMenu();
        Engine.SetPause(true);
        Assert.False(menu.IsOpen);
        Assert.Throws<NotImplementedException>(() => menu.LongTap(0, 0));
    }
}
