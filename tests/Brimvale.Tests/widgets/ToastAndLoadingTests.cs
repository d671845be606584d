/*
 * Follows the alpha of the toast message and the loading spinner frame by frame. Each test builds
 * a small object tree through MakeToast or MakeIndicator, calls the controller, steps the host a
 * counted number of frames and compares the alpha with the easing curve's value. The frame length
 * set in the constructor fixes all the expected numbers, so changing it means working them out
 * again.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class ToastAndLoadingTests : AppTest
{
    /// <summary>
    /// With eight frames a second, the toast's half-second fades take four steps and a one-second
    /// stay takes eight.
    /// </summary>
    public ToastAndLoadingTests() => Host.FrameSeconds = 0.125f;

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The controller is added last, when its canvas group and the child label already exist. Alpha
    /// starts at 0, as for a hidden toast.
    /// </summary>
    private (ToastMessageController Toast, CanvasGroup Group, Text Label) MakeToast()
    {
        var o = new SceneObject(Engine, "Toast");
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var label = new SceneObject(Engine, "Label", o.Transform).AddComponent<Text>();
        return (o.AddComponent<ToastMessageController>(), group, label);
    }

    [Fact]
    public void Toast_fades_in_stays_and_fades_out_and_a_new_message_cuts_the_old_one_off()
    {
        var (toast, group, label) = MakeToast();
        toast.ShowMessage("first", 0f);
        Assert.Equal("first", label.text);
        Host.Step(2);
        // Half time gives 1 - 0.5^3 = 0.875; the fade-out mirrors it with 0.125 below.
        Near(0.875f, group.Alpha); // cubic ease-out at half time
        Host.Step(2);
        Near(1f, group.Alpha);
        Host.Step(2);
        Near(0.125f, group.Alpha); // no stay: the fade-out began at once

        // Arrives while the first message is half faded out. Alpha drops to 0 at once, and the
        // full 4 + 8 + 4 frames that follow show that the old fade no longer interferes.
        toast.ShowMessage("second", 1f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal("second", label.text);
        Host.Step(4);
        Near(1f, group.Alpha);
        Host.Step(8);
        Near(1f, group.Alpha); // one second's stay
        Host.Step(4);
        Near(0f, group.Alpha);
    }

    [Fact]
    public void Kill_stops_the_fade_without_completing_and_close_fades_out_after_its_delay()
    {
        var (toast, group, _) = MakeToast();
        toast.ShowMessage("hi");
        Host.Step(2);
        toast.KillMessage();
        Assert.Equal(0f, group.Alpha);
        // Five seconds is long enough for any leftover fade-in, stay or fade-out to show itself.
        Host.Step(40);
        Assert.Equal(0f, group.Alpha);
        group.Alpha = 1f;
        toast.CloseCurrentMessage(0.5f);
        // Four frames use up the half-second delay with alpha untouched; the next four are the
        // fade itself.
        Host.Step(4);
        Assert.Equal(1f, group.Alpha);
        Host.Step(4);
        Near(0f, group.Alpha);
    }

    private (LoadingIndicator Loading, Image Picture) MakeIndicator(float speed)
    {
        var o = new SceneObject(Engine, "Loading");
        var picture = new SceneObject(Engine, "Spinner", o.Transform).AddComponent<Image>();
        picture.SetAlpha(0f);
        var loading = o.AddComponent<LoadingIndicator>();
        loading.indicator = picture;
        loading.rotationSpeed = speed;
        return (loading, picture);
    }

    [Fact]
    public void Indicator_shows_once_turning_ends_a_little_below_one_and_hides_to_exactly_zero()
    {
        var (loading, picture) = MakeIndicator(90f);
        loading.Show();
        // The repeated call must not start a second turning routine, which would double the 45
        // degrees checked below.
        loading.Show();
        Assert.True(loading.IsVisible);
        Host.Step();
        // The curve is t * (2 - t). One 0.125 s frame brings t to 0.625, which means a fade of 0.2
        // s. The second frame reaches t = 1.25 without clamping, giving 0.9375, and the fade ends
        // there.
        Near(0.625f * 1.375f, picture.Color.a);
        Host.Step(3);
        Near(1.25f * 0.75f, picture.Color.a); // the last step, just past the end
        Near(45f, picture.Transform.LocalEulerAngles.Z); // one turning routine: 4 frames at 90 degrees a second

        loading.Hide();
        Assert.False(loading.IsVisible);
        Host.Step(3);
        Assert.Equal(0f, picture.Color.a);
        float angle = picture.Transform.LocalEulerAngles.Z;
        // Once hidden, the spinner must also stop turning, so the angle is compared across two
        // further frames.
        Host.Step(2);
        Assert.Equal(angle, picture.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Indicator_on_an_inactive_object_stays_hidden_and_one_disabled_while_shown_fades_out_when_enabled()
    {
        var (loading, picture) = MakeIndicator(0f);
        loading.SceneObject.SetActive(false);
        loading.Show();
        Assert.False(loading.IsVisible);
        loading.SceneObject.SetActive(true);
        loading.Show();
        Host.Step(2);
        // Disabling cuts the fade short with the picture still partly visible; enabling again has
        // to bring it down to zero without a call to Hide.
        loading.Enabled = false;
        loading.Enabled = true;
        Assert.False(loading.IsVisible);
        Host.Step(3);
        Assert.Equal(0f, picture.Color.a);
    }
}
