/*
 * Pins the arithmetic of animation clips: values at a time, cross-fades, linked chains, the shapes
 * of the special moves and the coroutine that plays a chain on a transform. GetValueAtTime takes a
 * time on the same scale as startTime and endTime, while AnimationMethod takes the fraction of the
 * clip from 0 to 1. Most checks ask a clip for values directly; the routine test steps the host's
 * frames.
 */
using System.Numerics;
using Brimvale.AnimationTools;
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class AnimationClipTests : AppTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static T Clip<T>(float t0, float t1, Vector3 from, Vector3 to) where T : VectorTranstion, new() =>
        new() { startTime = t0, endTime = t1, startValue = from, endValue = to };

    [Fact]
    public void Linear_move_clamps_before_its_start_and_holds_its_last_value_after_its_end()
    {
        var clip = Clip<LinearMove>(0, 10, Vector3.Zero, new(10, 0, 0));
        Near(new(5, 0, 0), clip.GetValueAtTime(5));
        Near(Vector3.Zero, clip.GetValueAtTime(-3));
        // This call sets the value that is held: at 12 the clip returns what it last computed, (7,
        // 0, 0), and not its end value of 10.
        clip.GetValueAtTime(7);
        Near(new(7, 0, 0), clip.GetValueAtTime(12));
    }

    [Fact]
    public void Overlapping_clips_cross_fade_and_hand_over_at_the_end()
    {
        var a = Clip<LinearMove>(0, 10, Vector3.Zero, new(10, 0, 0));
        var b = Clip<LinearMove>(8, 20, new(0, 12, 0), new(0, 24, 0));
        a.NextAnimation = b;
        // At 9, a is 0.9 through and b is (9 - 8) / (20 - 8) = 1/12 through. The overlap from 8 to
        // 10 is half over, so each weighs 0.5: (4.5, 0, 0) + (0, 6.5, 0).
        Near(a.AnimationMethod(0.9f) * 0.5f + b.AnimationMethod(1f / 12f) * 0.5f, a.GetValueAtTime(9));
        Near(b.GetValueAtTime(10), a.GetValueAtTime(10));
        // Past its own end, a answers with b's value: b is (14 - 8) / 12 = 0.5 through, and 12 +
        // 0.5 * 12 = 18.
        Near(new(0, 18, 0), a.GetValueAtTime(14));
    }

    [Fact]
    public void Linking_joins_each_move_to_the_end_of_the_one_before_and_an_empty_chain_is_an_error()
    {
        // The (9, 9, 9) start values are there to be overwritten: linking replaces each with the
        // end value of the clip before.
        var clips = new MoveTranstion[]
        {
            Clip<LinearMove>(0, 1, Vector3.Zero, new(1, 0, 0)),
            Clip<EaseOutMove>(1, 2, new(9, 9, 9), new(2, 0, 0)),
            Clip<LinearMove>(2, 3, new(9, 9, 9), new(3, 0, 0)),
        };
        Assert.Same(clips[0], TransformAnimation.ConvertToLinkedList(clips));
        Assert.Equal(new Vector3(1, 0, 0), clips[1].StartValue);
        Assert.Equal(new Vector3(2, 0, 0), clips[2].StartValue);
        Assert.Same(clips[2], clips[1].NextAnimation);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => TransformAnimation.ConvertToLinkedList(Array.Empty<MoveTranstion>()));
        var values = new ValueTranstion[] { new ValueEaseOut { endTime = 1, endValue = 4 }, new ValueEaseOut { startTime = 1, endTime = 2 } };
        TransformAnimation.ConvertToLinkedList(values);
        // Ease-out from 0 to 4 at half time: 4 * (1 - 0.5 * 0.5) = 3.
        Assert.Equal(3f, values[0].GetValueAtTime(0.5f), 4);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 3f)]
    public void Sine_move_wobbles_on_its_axis(bool decreasing, float raise)
    {
        var clip = new SinMove { startValue = Vector3.Zero, endValue = new(4, 0, 0), Offset = 2, axis = Axis.y, DecreasesOffsetOverTime = decreasing };
        // X moves linearly, 4 * 0.25 = 1. At this fraction the raise equals Offset, 2, without the
        // flag, but 3 with it, so the flag does not simply shrink the wobble from Offset.
        Near(new(1, raise, 0), clip.AnimationMethod(0.25f));
    }

    [Fact]
    public void Circle_spirals_into_its_end_and_follow_faces_the_way_of_travel()
    {
        var circle = new CircleMove { startValue = new(-1, 0, 0), endValue = Vector3.Zero };
        Near(new(-1, 0, 0), circle.AnimationMethod(0f));
        // Halfway, the radius has shrunk from 1 to 0.5 and the point has made half a turn, so it
        // lies on the opposite side of the end.
        Near(new(0.5f, 0, 0), circle.AnimationMethod(0.5f));
        Near(Vector3.Zero, circle.AnimationMethod(1f));
        var follow = new FollowMove { startValue = Vector3.Zero, endValue = new(0, 5, 0) };
        // The result is a set of Euler angles, not a position: travel straight up gives 180
        // degrees about Z.
        Near(new(0, 0, 180), follow.AnimationMethod(0.3f));
        var perlin = new PerlinMove { endValue = new(1, 0, 0), Offset = 1, Scale = 3, axis = Axis.z };
        var p = perlin.AnimationMethod(0.4f);
        Assert.InRange(p.Z, 0f, 1f);
        // The noise must be repeatable: the same fraction gives the same point.
        Near(p, perlin.AnimationMethod(0.4f));
    }

    /// <summary>
    /// Adds nothing to TransformAnimation; the test fills in its clips and starts the coroutine by
    /// hand.
    /// </summary>
    private sealed class Chained : TransformAnimation;

    [Fact]
    public void Routine_applies_the_chain_each_frame_until_the_first_frame_past_the_end()
    {
        Host.FrameSeconds = 0.25f;
        var anim = new SceneObject(Engine, "anim").AddComponent<Chained>();
        anim.clips = new MoveTranstion[] { Clip<LinearMove>(0, 1, Vector3.Zero, new(4, 0, 0)) };
        anim.StartCoroutine(anim.StartTransformAnimation(anim.clips[0]));
        Assert.Equal(Vector3.Zero, anim.Transform.Position); // its first step only waits
        // Two frames of 0.25 s are half of the one-second clip, so X is half of 4.
        Host.Step(2);
        Near(new(2, 0, 0), anim.Transform.Position);
        Host.Step(2);
        Near(new(4, 0, 0), anim.Transform.Position);
        Host.Step(); // past the end: holds the last value and ends
        // Moving the object by hand exposes a coroutine that is still alive, since it would write
        // (4, 0, 0) back in the next frame.
        anim.Transform.Position = new(-1, 0, 0);
        Host.Step();
        Assert.Equal(new Vector3(-1, 0, 0), anim.Transform.Position);
    }
}
