/*
 * Checks the on-screen and logged debugging aids: the message label, the rectangle outline and the
 * speed log. Each test has its own headless host, while the label is reached through static
 * members of DebugMessages, which outlive a single object. The tests act through those helpers,
 * step the host to let time pass, then read back the text, the drawn lines or the log.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.core;

/// <summary>
/// xUnit runs tests of one collection one after another, which the static label needs: two hosts at
/// once would share it.
/// </summary>
[Collection(DebugStaticsCollection.Name)]
public sealed class DebugReadoutsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DebugReadoutsTests() => host.Engine.Scenes.Register("Other", () => new SceneObject("thing"));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Submitting_before_any_label_creates_one_kept_across_scene_loads()
    {
        DebugMessages.SubmitMessage("hello");
        var label = DebugMessages.instance!;
        Assert.Equal("DebugMessages", label.Name);
        host.Engine.Scenes.LoadScene("Other");
        host.Step(2);
        // A scene object converts to false once it is destroyed, so this shows that the label
        // outlived the scene change and not merely that a reference is left.
        Assert.True(label);
        Assert.Same(label, DebugMessages.Instance);
        var text = label.GetComponentInChildren<Text>()!;
        Assert.Equal("<size=30><color=white>hello</color></size>", text.text);
        // Left 10, 200 wide, 100 high, its top 300 px above the bottom, whatever the screen height.
        host.Engine.Input.ScreenSize = new Vector2(1000, 2000);
        Assert.Equal(new Rect(10, 200, 200, 100), text.RectTransform.ScreenRect);
    }

    /// <summary>
    /// The newcomer goes at once, with no frame stepped, and the whole object goes with it, so do
    /// not add this component to an object that is needed for something else.
    /// </summary>
    [Fact]
    public void A_second_label_destroys_its_own_object()
    {
        var first = DebugMessages.Instance;
        var second = new SceneObject(host.Engine, "copy");
        second.AddComponent<DebugMessages>();
        Assert.False(second);
        Assert.Same(first, DebugMessages.instance);
    }

    /// <summary>
    /// The rectangle spans x from 1 to 4 and y from 2 to 6, drawn at z = 5. Each line starts where
    /// the last one ended, and the final one closes the loop. The lines last 1 s and are gone after
    /// 1.5 s.
    /// </summary>
    [Fact]
    public void Rect_outline_runs_round_the_corners_in_order()
    {
        DebugUtil.DrawRectXY(new Rect(1, 2, 3, 4), 5, Color.red, 1f);
        var lines = RenderRegistry.Of(host.Engine).DebugLines;
        var corners = lines.Select(l => (l.From, l.To)).ToArray();
        Assert.Equal(new[]
        {
            (new Vector3(1, 2, 5), new Vector3(1, 6, 5)), (new Vector3(1, 6, 5), new Vector3(4, 6, 5)),
            (new Vector3(4, 6, 5), new Vector3(4, 2, 5)), (new Vector3(4, 2, 5), new Vector3(1, 2, 5)),
        }, corners);
        host.StepSeconds(1.5f);
        Assert.Empty(RenderRegistry.Of(host.Engine).DebugLines);
    }

    [Fact]
    public void Speed_log_writes_the_running_mean_each_step()
    {
        var o = new SceneObject(host.Engine, "mover");
        var log = o.AddComponent<SpeedLog>();
        log.step = 0.1f;
        host.FrameSeconds = 0.05f;
        // Lets the component take its starting position before the object moves, so the first
        // sample is not spoilt by set-up.
        host.Step();
        // Four frames of 0.05 s with a step of 0.1 s give two samples. Both are 1 / 0.05 = 20
        // units per second, so the running mean is 20 as well.
        for (int i = 0; i < 4; i++)
        {
            o.Transform.Position += new Vector3(1, 0, 0);
            host.Step();
        }
        // Samples every other frame, each 1 unit in 0.05 s.
        Assert.Equal(new[] { 20f, 20f }, log.speeds.Select(s => MathF.Round(s, 3)));
        Assert.True(host.LogSink.Contains("20"));
    }
}
