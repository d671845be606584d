/*
 * Runs the warp effect and the screen fade on small hand-built objects, advancing time in pieces
 * and reading rotation, particles, depth or alpha at each stage. Most warp tests start a move or
 * zoom explicitly, while the gray warp starts when its object is activated. Times add up within a
 * test, so changing one wait shifts the later checks.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

public sealed class TransitionEffectTests : AppTest
{
    [Fact]
    public void Warp_move_tilts_in_holds_and_tilts_out_about_the_travel_axis()
    {
        var warp = new SceneObject(Engine, "Warp").AddComponent<WarpEffectChangePosition>();
        var start = Rotations.Euler(270, 0, 0);
        // The 2 s total is used up by 1 s of tilting in and 1 s of tilting out, which leaves no
        // hold between them: 45° at 0.5 s, 90° at 1 s and nearly 180° at the end.
        warp.StartMoveAnimation(new Vector2(1, 0), 2f, 1f, 1f, false);
        Host.StepSeconds(0.5f);
        Assert.Equal(45f, Rotations.Angle(warp.Transform.Rotation, start), 0);
        Host.StepSeconds(0.5f);
        Assert.Equal(90f, Rotations.Angle(warp.Transform.Rotation, start), 0);
        // Stops 0.01 s short of the end, to read the last tilt while the move is still running.
        Host.StepSeconds(0.99f);
        Assert.InRange(Rotations.Angle(warp.Transform.Rotation, start), 177f, 180f);
        Assert.True(warp.ParticlesStopped);
    }

    [Fact]
    public void Warp_particles_stop_emitting_before_the_end_and_the_gray_warp_hides_itself()
    {
        var root = new SceneObject(Engine, "GreyWorldWarpEffect");
        var tunnel = new SceneObject(Engine, "Tunnel", root.Transform);
        var ps = tunnel.AddComponent<ParticleSystem>();
        ps.EmissionRate = 100;
        var warp = root.AddComponent<WarpEffectChangePosition>();
        var bg = root.AddComponent<SpriteRenderer>();
        // Switched off before the gray effect is added, so that the warp begins at SetActive(true)
        // below and the waits count from there.
        root.SetActive(false);
        var gray = root.AddComponent<GreyWorldWarpEffect>();
        Assert.False(ps.IsPlaying);
        root.SetActive(true);
        Host.StepSeconds(1.1f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(1f, bg.Color.a);
        Host.StepSeconds(0.15f);
        // At 1.25 s emission is over, but particles already emitted live on, so the tunnel empties
        // gradually instead of vanishing.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        Host.StepSeconds(0.6f);
        Assert.InRange(bg.Color.a, 0f, 0.99f);
        Host.StepSeconds(0.3f);
        Assert.False(root.ActiveSelf);
        Assert.Same(warp, gray.effector);
    }

    [Fact]
    public void A_move_straight_along_y_keeps_the_start_orientation()
    {
        var warp = new SceneObject(Engine, "Warp").AddComponent<WarpEffectChangePosition>();
        warp.StartMoveAnimation(new Vector2(0, 1), 2f, 1f, 1f, false);
        // At 1.2 s a sideways move with the same timing would be about 108° round, 90° plus 0.2 s
        // of the second tilt, so a zero angle here is not just an early reading.
        Host.StepSeconds(1.2f);
        Assert.Equal(0f, Rotations.Angle(warp.Transform.Rotation, Rotations.Euler(270, 0, 0)), 2);
    }

    [Fact]
    public void A_zoom_request_during_a_zoom_and_its_tail_is_ignored()
    {
        var cam = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<BaseCamera>();
        var warp = new SceneObject(Engine, "Warp").AddComponent<WarpEffectChangePosition>();
        var child = new SceneObject(Engine, "Tunnel", warp.Transform);
        warp.StartZoomOutAnimation(10f, 1f);
        // Just past the 1 s zoom the child has reached its full depth of -10, but the tail is
        // still running, so the second request below arrives while the effect is busy.
        Host.StepSeconds(1.05f);
        Assert.Equal(-10f, child.Transform.Position.Z, 1);
        warp.StartZoomOutAnimation(10f, 1f);
        Assert.False(warp.ZoomStopped);
        Host.StepSeconds(2.6f);
        Assert.True(warp.ZoomStopped);
        Assert.Equal(0f, child.Transform.Position.Z, 3);
    }

    [Fact]
    public void Fade_to_clear_waits_out_its_delay_and_runs_on_real_time()
    {
        var fade = new SceneObject(Engine, "Fade").AddComponent<ScreenFade>();
        fade.FadeTime = 1f;
        // With scaled time frozen, the fade can clear only if it counts real time.
        Engine.Time.TimeScale = 0f;
        Host.Step();
        Host.StepSeconds(0.45f);
        Assert.Equal(1f, fade.Color.a);
        // One second in, 0.5 s of delay and half of the 1 s fade have passed, so alpha is about
        // 0.5. The fade back to full colour then needs about 0.5 s, within the 0.6 s allowed.
        Host.StepSeconds(0.55f);
        Assert.InRange(fade.Color.a, 0.4f, 0.6f);
        fade.FadeToColor();
        Host.StepSeconds(0.6f);
        Assert.Equal(1f, fade.Color.a);
    }

    [Fact]
    public void Other_cameras_below_the_fade_mirror_it_and_a_second_fade_stays()
    {
        var root = new SceneObject(Engine, "Cameras");
        root.AddComponent<Camera>();
        var fade = root.AddComponent<ScreenFade>();
        var sub = new SceneObject(Engine, "Second", root.Transform);
        sub.AddComponent<Camera>();
        // The test adds no ScreenFade to the child; the one read next must have been made for its
        // camera by the code under test.
        Host.Step();
        var mirror = sub.GetComponent<ScreenFade>()!;
        Assert.True(mirror.IsSubordinate);
        Assert.Same(fade, ScreenFade.Instance);
        fade.FadeToColor();
        // An alpha set by hand gives the mirror a partial value to copy, so it cannot match merely
        // by sitting at fully clear or fully covered.
        fade.Color = fade.Color with { a = 0.25f };
        Host.Step();
        Assert.Equal(fade.Color, mirror.Color);
        Assert.Equal(1, mirror.Direction);
    }
}
