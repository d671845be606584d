/*
 * Follows the timing of three interface helpers frame by frame: the full-screen fader, the lock
 * that a click puts on buttons, and the flash that fades a canvas group. The Make helpers build
 * the components, then a test steps frames of 0.125 s and compares the colour, alpha or lock state
 * with the time that has passed. Durations are therefore given as frame counts: four frames are
 * 0.5 s.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class FadesAndLocksTests : AppTest
{
    /// <summary>
    /// 0.125 has an exact binary form, so frame times add up to 0.5 without rounding. The checks
    /// made exactly on a limit depend on that.
    /// </summary>
    public FadesAndLocksTests() => Host.FrameSeconds = 0.125f;

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    private (UIFader Fader, Image Black) MakeFader()
    {
        var o = new SceneObject(Engine, "Fader");
        var black = o.AddComponent<Image>();
        black.Color = Color.black;
        return (o.AddComponent<UIFader>(), black);
    }

    [Fact]
    public void Fader_clears_after_its_delay_stays_black_after_a_blackout_and_clears_when_focus_returns()
    {
        var (fader, black) = MakeFader();
        Host.Step(4); // start-up clearing waits 0.5 s
        Assert.Equal(1f, black.Color.a);
        Host.Step(4);
        // A value strictly between the ends shows that clearing is gradual and still under way, so
        // the blackout that follows interrupts a running fade.
        Assert.InRange(black.Color.a, 0.01f, 0.99f);
        fader.Blackout();
        Host.Step(20);
        Assert.Equal(Color.black, black.Color);
        // Losing focus must change nothing; the clearing starts when focus returns, and 13 frames,
        // 1.625 s, are enough to finish it.
        Engine.SetFocus(false);
        Host.Step(20);
        Assert.Equal(1f, black.Color.a);
        Engine.SetFocus(true);
        Host.Step(13);
        Near(0f, black.Color.a);
    }

    [Fact]
    public void Ending_a_blackout_keeps_the_completion_of_a_fade_its_completion_started()
    {
        var (fader, black) = MakeFader();
        var journal = new List<string>();
        Host.Step();
        // The completion itself starts the opposite fade. The fade that is ending must not wipe
        // the completion registered during its own callback, or "black again" would never be
        // logged.
        fader.EndBlackoutGradual(0.25f, () =>
        {
            journal.Add("cleared");
            fader.StartBlackoutGradual(0.25f, () => journal.Add("black again"));
        });
        Assert.Equal(1f, black.Color.a);
        Host.Step(2);
        Assert.Equal(new[] { "cleared" }, journal);
        Near(0f, black.Color.a);
        Host.Step(3);
        Assert.Equal(new[] { "cleared", "black again" }, journal);
        Near(1f, black.Color.a);
        fader.EndBlackoutInstantanious();
        Assert.Equal(new Color(0, 0, 0, 0), black.Color);
    }

    private UIButtonLocker[] MakeLockers(int n) => Enumerable.Range(0, n).Select(i =>
    {
        var o = new SceneObject(Engine, $"Button{i}");
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        return o.AddComponent<UIButtonLocker>();
    }).ToArray();

    [Fact]
    public void A_click_locks_every_locked_button_until_the_first_frame_after_half_a_second()
    {
        var lockers = MakeLockers(3);
        var buttons = lockers.Select(l => l.GetComponent<Button>()!).ToArray();
        Host.Step();
        // Pressing one button of three shows that the lock is shared and not kept for the pressed
        // button.
        buttons[1].Press();
        Assert.True(UIButtonLocker.IsUILocked);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        Host.Step(4); // exactly 0.5 s
        Assert.True(UIButtonLocker.IsUILocked);
        Host.Step();
        Assert.False(UIButtonLocker.IsUILocked);
        Assert.All(buttons, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void A_locker_disabled_before_its_unlock_unlocks_the_interface()
    {
        var lockers = MakeLockers(2);
        var buttons = lockers.Select(l => l.GetComponent<Button>()!).ToArray();
        buttons[0].Press();
        // The pressed button's locker goes away while its unlock is still pending. The lock must
        // be lifted at once, or nothing would be left to lift it; the ten frames afterwards show
        // that it stays off.
        lockers[0].SceneObject.SetActive(false);
        Assert.False(UIButtonLocker.IsUILocked);
        Assert.True(buttons[1].Interactable);
        Host.Step(10);
        Assert.False(UIButtonLocker.IsUILocked);
    }

    private (GroupCanvasAlphaFade Fade, CanvasGroup Group) MakeFlash()
    {
        var o = new SceneObject(Engine, "Flash");
        var group = o.AddComponent<CanvasGroup>();
        var fade = o.AddComponent<GroupCanvasAlphaFade>();
        Host.Step();
        return (fade, group);
    }

    [Fact]
    public void Flash_starts_transparent_and_paused_then_runs_in_hold_out_and_restarts_on_a_second_call()
    {
        var (fade, group) = MakeFlash();
        Host.Step(4);
        Assert.Equal(0f, group.Alpha);
        fade.FadeIn();
        Host.Step();
        // 0.125 / 0.2 = 0.625, which leaves 0.375, so the alpha is 1 - 0.375² ≈ 0.859.
        Near(1f - 0.375f * 0.375f, group.Alpha); // out-quad at 0.625 of 0.2 s
        Host.Step(32); // 4.125 s in: holding until 4.2 s
        Near(1f, group.Alpha);
        Host.Step(9);  // 1.05 s into the 2 s fade-out
        // 42 frames are 5.25 s, or 1.05 s after the hold ends at 4.2 s. The fraction is 1.05 / 2 =
        // 0.525, and out-quad gives 0.525 * (2 - 0.525), which is taken from 1: about 0.226.
        Near(1f - 0.525f * 1.475f, group.Alpha);
        fade.FadeIn();
        Host.Step();
        // The same value as one frame after the first call, so the second call starts again from
        // zero and not from the current alpha.
        Near(1f - 0.375f * 0.375f, group.Alpha);
        fade.Stop();
        Assert.Equal(0f, group.Alpha);
        Host.Step(4);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Flash_does_nothing_in_the_gallery()
    {
        var (fade, group) = MakeFlash();
        Enums.CurrentMode = Enums.Mode.Gallery;
        fade.FadeIn();
        // After 0.5 s a running flash would be in its hold at alpha 1, so zero shows that the call
        // was ignored.
        Host.Step(4);
        Assert.Equal(0f, group.Alpha);
    }
}
