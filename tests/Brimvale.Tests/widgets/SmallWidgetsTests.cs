/*
 * Exercises small interface components by building scene objects by hand, changing their state and
 * reading back which objects are active or enabled. Time moves only through Host.Step, so results
 * that depend on frames are read after a step, while those tied to enabling or disabling are read
 * at once. Each test builds its own objects on the engine supplied by AppTest.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class SmallWidgetsTests : AppTest
{
    /// <summary>
    /// At a quarter second a frame, the 0.5 s clips below last exactly two frames each.
    /// </summary>
    public SmallWidgetsTests() => Host.FrameSeconds = 0.25f;

    [Fact]
    public void Animation_sequence_shows_one_animated_object_at_a_time_in_order_and_hides_all_when_disabled()
    {
        var animators = Enumerable.Range(0, 3).Select(i =>
        {
            var a = new SceneObject(Engine, $"a{i}").AddComponent<Animator>();
            a.Play("pulse", 0.5f);
            return a;
        }).ToArray();
        var sequence = new SceneObject(Engine, "seq").AddComponent<AnimationSequence>();
        // Switched off while the array is assigned, so that enabling it starts the sequence with
        // all three animators known.
        sequence.Enabled = false;
        sequence.animators = animators;
        sequence.Enabled = true;
        string Shown() => string.Concat(animators.Select(a => a.SceneObject.ActiveSelf ? "1" : "0"));
        var seen = new List<string> { Shown() };
        for (int i = 0; i < 8; i++)
        {
            Host.Step();
            seen.Add(Shown());
        }
        // The first entry is read before any step. Frame 2 reaches 0.5 s and moves on to the
        // second object, frame 4 to the third, and frame 6 wraps round to the first.
        Assert.Equal(new[] { "100", "100", "010", "010", "001", "001", "100", "100", "010" }, seen);
        sequence.Enabled = false;
        Assert.Equal("000", Shown());
        Host.Step(4);
        Assert.Equal("000", Shown());
    }

    [Fact]
    public void Text_follows_whether_its_target_is_itself_active_even_inside_an_inactive_parent()
    {
        var parent = new SceneObject(Engine, "parent");
        var target = new SceneObject(Engine, "target", parent.Transform);
        var text = new SceneObject(Engine, "label").AddComponent<Text>();
        // The constraint overwrites Enabled on a step, so the test sets the opposite value first
        // to prove that the step changed it.
        text.SceneObject.AddComponent<TextVisibiltyConstraint>().Target = target;
        parent.SetActive(false);
        text.Enabled = false;
        Host.Step();
        Assert.True(text.Enabled);
        target.SetActive(false);
        Host.Step();
        Assert.False(text.Enabled);
    }

    [Fact]
    public void Tutorial_buttons_are_off_while_enabled_and_toggle_background_hides_when_on()
    {
        var button = new SceneObject(Engine, "b").AddComponent<Button>();
        var tutorial = new SceneObject(Engine, "t").AddComponent<TutorialButtons>();
        tutorial.buttons = new[] { button };
        tutorial.Enabled = false;
        tutorial.Enabled = true;
        Assert.False(button.Enabled);
        tutorial.Enabled = false;
        Assert.True(button.Enabled);

        var o = new SceneObject(Engine, "toggle");
        var background = o.AddComponent<Image>();
        var toggle = o.AddComponent<Platform.Toggle>();
        toggle.SetIsOnWithoutNotify(true);
        var inverse = o.AddComponent<ToggleBackgroundInverse>();
        Assert.False(background.Enabled);
        inverse.Toggle(false);
        Assert.True(background.Enabled);
    }
}
