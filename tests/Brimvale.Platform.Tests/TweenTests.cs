/*
 * Checks the tween system: easing curves, delays, loops, killing, time scale, sequences, and order
 * relative to component updates. Tweens read and write plain locals through delegates or move
 * scene objects, and the host advances them by a fixed 0.25 s a frame, so expected values can be
 * worked out by counting steps. Some tests use Goto to jump to a time without stepping. Callbacks
 * write to a shared log whose order is asserted. Tweens are removed on completion unless
 * SetAutoKill(false) keeps them.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames hit whole and half seconds without
    /// drift, and a one-second tween ends on its fourth step.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameSeconds = 0.25f };
    private readonly List<string> log = new();
    public void Dispose() => host.Dispose();

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The second value is the curve at half time. In and Out are mirror images, so their halves
    /// add up to 1 (0.25 and 0.75 for Quad), and InOut passes through 0.5. Back and Elastic go
    /// below 0 or above 1 because they overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float half)
    {
        Near(0f, Easing.Evaluate(ease, 0f));
        Near(half, Easing.Evaluate(ease, 0.5f));
        Near(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Delay_and_yoyo_loops_follow_the_clock_and_callbacks_fire_once()
    {
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        host.Step();
        Assert.Empty(log);
        // Two frames use up the 0.5 s delay, so the start callback fires here while the value is
        // still 0.
        host.Step();
        Assert.Equal(new[] { "start" }, log);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(v);
        }
        // Four frames climb to 10 and four return to 0. Start is logged once despite the two
        // loops, and kill follows complete because the tween is removed at its end.
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f }, seen);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.False(t.IsActive);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    /// <summary>
    /// There are three one-second loops from 0 to 10. At 1.25 s the second loop is a quarter done:
    /// Restart gives 2.5, Yoyo 10 - 2.5, Incremental 10 + 2.5. At 3 s Restart must stay at the end
    /// value 10 and not wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Loop_types_give_the_value_at_a_time(LoopType type, float time, float expected)
    {
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type).SetAutoKill(false);
        t.Goto(time);
        Near(expected, v);
    }

    [Fact]
    public void Kill_leaves_the_value_and_kill_with_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        host.Step();
        // A plain kill freezes a at its first-frame value of 0.25 and skips its complete callback;
        // with complete: true, b jumps to 1 and logs complete before kill.
        ta.Kill();
        tb.Kill(complete: true);
        host.Step();
        Near(0.25f, a);
        Near(1f, b);
        Assert.Equal(new[] { "a kill", "b complete", "b kill" }, log);
        Assert.False(ta.IsActive || tb.IsActive || ta.IsPlaying);
    }

    [Fact]
    public void Kill_by_target_and_destroyed_targets_stop_silently()
    {
        var o = new SceneObject("o");
        var other = new SceneObject("other");
        o.Transform.TweenPosition(new Vector3(4, 0, 0), 1f).OnKill(() => log.Add("kill")).OnComplete(() => log.Add("complete"));
        var scale = other.Transform.TweenScale(2f, 1f).OnKill(() => log.Add("scale kill"));
        Assert.True(Tweens.IsTweening(o.Transform));
        // The returned 1 counts the scale tween just stopped. Unlike the destroyed target below,
        // this explicit kill does fire OnKill.
        Assert.Equal(1, Tweens.Kill(other.Transform));
        host.Step();
        Engine.Current.Destroy(o);
        // Eight frames are two seconds, well past the tween's end, so a complete or kill callback
        // that could still fire would show up in the log.
        host.Step(8);
        Assert.Equal(new[] { "scale kill" }, log);
        Assert.False(scale.IsActive);
        Assert.Equal(0, host.Engine.Tweens.Count);
        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Set after both tweens exist, so the scale must be applied as they advance and not fixed
        // at creation.
        Time.TimeScale = 0f;
        host.Step(2);
        Assert.Equal(0f, a);
        Near(0.5f, b);
    }

    [Fact]
    public void Rotation_takes_the_short_way_and_default_ease_applies_to_new_tweens()
    {
        // Must come before the tween is created, since the default applies to new tweens; the
        // halfway check below relies on linear progress.
        Tweens.DefaultEase = Ease.Linear;
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        o.Transform.TweenRotation(new Vector3(0, 10, 0), 1f);
        host.Step(2);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is the
        // identity. The long way would be at 180.
        Assert.True(Rotations.Angle(Quaternion.Identity, o.Transform.Rotation) < 0.01f, o.Transform.EulerAngles.ToString());
    }

    [Fact]
    public void Punch_and_shake_move_away_and_come_back_exactly()
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.PunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 1, elasticity: 0.5f).SetAutoKill(false);
        host.Step();
        // A quarter into one oscillation: the full swing, faded by a quarter.
        Assert.True(Vector3.Distance(new Vector3(1, 2.75f, 3), o.Transform.LocalPosition) < 1e-4f, o.Transform.LocalPosition.ToString());
        // At 0.75 s the swing is on the opposite side, faded to a quarter and halved by the
        // elasticity: 0.25 * 0.5 = 0.125 below rest.
        host.Step(2);
        Assert.True(Vector3.Distance(new Vector3(1, 2f - 0.125f, 3), o.Transform.LocalPosition) < 1e-4f, o.Transform.LocalPosition.ToString());
        // The last frame must restore the starting position itself, hence the exact comparison and
        // not a tolerance.
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);

        o.Transform.ShakeScale(1f, new Vector3(0.5f, 0.5f, 0f), vibrato: 8f);
        // The largest offset over three frames is kept, so a single frame that lands near rest
        // does not fail the test. Z has zero strength and must stay exactly 1.
        var maxDeviation = 0f;
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            var s = o.Transform.LocalScale;
            Assert.Equal(1f, s.Z);
            maxDeviation = MathF.Max(maxDeviation, Vector3.Distance(Vector3.One, s));
        }
        host.Step();
        Assert.True(maxDeviation > 0.01f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Sequence_lays_out_append_join_insert_and_intervals()
    {
        float v = 0;
        Tween T(float d) => Tweens.To(() => v, x => v = x, 1f, d);
        // The parts follow one another: 1 + 4 + 2 = 7 seconds. The prepended interval below then
        // shifts them all by 0.5.
        var s = Tweens.Sequence().Append(T(1f)).AppendInterval(4f).Append(T(2f));
        Assert.Equal(7f, s.Duration);
        s.PrependInterval(0.5f);
        Assert.Equal(7.5f, s.Duration);
        // Join starts together with the last appended tween, at 0.5 + 1 + 4 = 5.5. Its delay and
        // length add 3.5, which moves the end to 9.
        s.Join(T(3f).SetDelay(0.5f));
        Assert.Equal(9f, s.Duration);
        // Two one-second loops from 1 s end at 3 s, inside the existing length. The callback that
        // follows takes no time, so the duration stays 9.
        s.Insert(1f, T(1f).SetLoops(2));
        s.AppendCallback(() => { });
        Assert.Equal(9f, s.Duration);
        // Tweens placed in a sequence are driven by it and no longer counted by themselves, which
        // leaves the sequence alone in the count.
        Assert.Equal(1, host.Engine.Tweens.Count);
    }

    [Fact]
    public void Sequence_rewound_from_the_middle_fires_crossed_callbacks_in_reverse_then_replays_them_in_order()
    {
        float a = 0, b = 0;
        var s = Tweens.Sequence()
            .InsertCallback(0f, () => log.Add("c0"))
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnStart(() => log.Add("a start")))
            .AppendCallback(() => log.Add("c1"))
            .Append(Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("c2"))
            .SetAutoKill(false)
            .OnComplete(() => log.Add("done"));
        // The timeline is c0 at 0, a from 0 to 1, c1 at 1, b from 1 to 2, and c2 at 2. Jumping to
        // 1.5 finishes a, half finishes b and does not reach c2.
        s.Goto(1.5f);
        Assert.Equal(new[] { "c0", "a start", "c1" }, log);
        Near(1f, a);
        Near(0.5f, b);

        log.Clear();
        // Going back crosses c1 and then c0, but not c2, which was not reached. The start callback
        // of a stays silent in this direction, and the sequence ends up paused.
        s.Rewind();
        Assert.Equal(new[] { "c1", "c0" }, log);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
        Assert.False(s.IsPlaying);

        log.Clear();
        // Rewinding left it paused, so Play is needed before stepping. Eight frames cover the full
        // two seconds, and a logs its start again because it was taken back to its beginning.
        s.Play();
        host.Step(8);
        Assert.Equal(new[] { "c0", "a start", "c1", "c2", "done" }, log);
        Near(1f, b);
        Assert.True(s.IsActive);
        Assert.True(s.IsComplete);

        log.Clear();
        // Jumping back from the end at 2 crosses c2 and c1 but not c0 at time 0, and puts b back
        // to its start value.
        s.Goto(0.5f);
        Assert.Equal(new[] { "c2", "c1" }, log);
        Near(0.5f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void Nested_sequence_is_driven_by_its_parent_through_loops_pause_and_speed()
    {
        float v = 0;
        var inner = Tweens.Sequence()
            .AppendCallback(() => log.Add("inner"))
            .Append(Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().AppendInterval(1f).Append(inner).SetLoops(2).SetSpeed(2f);
        Assert.True(inner.IsNested);
        // A nested sequence belongs to its parent, so killing it directly has no effect and it
        // stays active.
        inner.Kill();
        Assert.True(inner.IsActive);
        // Duration is the length of one loop, 1 + 1, before speed and loop count are applied.
        Assert.Equal(2f, outer.Duration);

        // At double speed a frame covers 0.5 s of timeline, so three frames reach 1.5: the
        // interval is over and inner is halfway to 4.
        host.Step(3);
        Assert.Equal(new[] { "inner" }, log);
        Near(2f, v);
        outer.Pause();
        host.Step(4);
        Near(2f, v);
        outer.Play();
        // This reaches 2.5, which is 0.5 into the second loop and still within the interval.
        host.Step(2);
        // The second loop put the inner timeline back to its start; it plays again after the interval.
        Assert.Equal(new[] { "inner" }, log);
        Near(0f, v);
        // Now at 3.5, or 1.5 into the second loop, so inner has logged again and is halfway.
        host.Step(2);
        Assert.Equal(new[] { "inner", "inner" }, log);
        Near(2f, v);
        host.Step(2);
        Near(4f, v);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_runs_its_timeline_backwards_on_odd_loops()
    {
        float v = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2, LoopType.Yoyo);
        // Five frames are 1.25 s: one full loop forward and a quarter of the way back, which gives
        // 0.75.
        host.Step(5);
        Near(0.75f, v);
        host.Step(3);
        // The callback sits at the turning point, so it is crossed once going forward and once
        // going back.
        Assert.Equal(new[] { "end", "end" }, log);
        Assert.Equal(0f, v);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Restart_plays_a_kept_tween_again_from_its_start_value()
    {
        float alpha = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => alpha, x => alpha = x, 1f, 0.25f))
            .Append(Tweens.To(() => alpha, x => alpha = x, 0f, 0.5f).SetDelay(0.25f))
            .SetAutoKill(false);
        // At 0.5 s the first tween has finished and the delay of the second is just used up, so
        // alpha is still 1.
        host.Step(2);
        Near(1f, alpha);
        s.Restart();
        // The start value is back as soon as Restart returns, before the host steps.
        Assert.Equal(0f, alpha);
        host.Step();
        Near(1f, alpha);
        // Four frames after the restart make 1 s, the whole length: 0.25 for the first tween, then
        // 0.25 of delay and 0.5 of fade.
        host.Step(3);
        Near(0f, alpha);
        Assert.True(s.IsComplete && s.IsActive);
    }

    [Fact]
    public void Callback_that_throws_is_logged_and_the_tween_goes_on()
    {
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        // Two frames cover the 0.5 s duration. The callback throws during the run, yet the value
        // must reach its end and the tween must be removed as usual.
        host.Step(2);
        Assert.Equal(1f, v);
        Assert.True(host.LogSink.Contains("Tween OnUpdate event : boom"));
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The high order should place this component's late update after that of Plain, whose class
    /// sets no order.
    /// </summary>
    [ExecutionOrder(1000)]
    private sealed class LateRig : Component
    {
        public List<string> Seen { get; set; } = new();
        protected internal override void LateUpdate() => Seen.Add($"rig {Transform.Position.X}");
    }

    private sealed class Plain : Component
    {
        public List<string> Seen { get; set; } = new();
        protected internal override void Update() => Seen.Add("plain update");
        protected internal override void LateUpdate() => Seen.Add("plain late");
    }

    [Fact]
    public void Late_component_with_high_order_runs_after_other_late_work_and_sees_this_frames_tweens()
    {
        var seen = new List<string>();
        // The rig is created before the plain object, so its later place in the list cannot come
        // from creation order. Both write to the same list, which makes their calls comparable.
        var rig = new SceneObject("rig").AddComponent<LateRig>();
        rig.Seen = seen;
        new SceneObject("plain").AddComponent<Plain>().Seen = seen;
        rig.Transform.TweenPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(2);
        // The tween moves 1 unit a frame, so "rig 1" in the first frame shows that the tween was
        // applied before this late update ran.
        Assert.Equal(new[] { "plain update", "plain late", "rig 1", "plain update", "plain late", "rig 2" }, seen);
    }
    [Fact]
    public void A_paused_sequence_kept_for_replay_goes_once_everything_it_moves_is_destroyed()
    {
        var e = host.Engine;
        var a = new SceneObject(e, "a");
        var b = new SceneObject(e, "b");
        var inner = e.Tweens.Sequence().Append(b.Transform.TweenScale(new Vector3(2), 1f));
        // Paused from the start, so the sequence must be cleaned up because its targets are gone
        // and not because it played to its end.
        var outer = e.Tweens.Sequence().SetAutoKill(false).Paused();
        outer.Append(a.Transform.TweenScale(new Vector3(2), 1f)).Append(inner).AppendCallback(() => log.Add("done"));
        var callbacksOnly = e.Tweens.Sequence().SetAutoKill(false).Paused().AppendCallback(() => log.Add("later"));

        e.Destroy(a);
        host.Step(2);
        // The count covers outer and callbacksOnly. Destroying a is not enough to remove outer,
        // because its nested sequence still moves b.
        Assert.Equal(2, e.Tweens.Count);

        e.Destroy(b);
        host.Step(2);
        // With b gone too, outer has nothing left to move and is dropped, although its callback
        // did not run. callbacksOnly has no targets that could be destroyed, so it stays.
        Assert.Equal(1, e.Tweens.Count);
        Assert.False(outer.IsActive);
        Assert.True(callbacksOnly.IsActive);
    }
}
