/*
 * Checks visual effects by numbers: the crosshair's fade, the bent link line, the instanced mesh
 * grids and the pulser's sequences. Each test builds its own small scene from bare objects and
 * steps the host, because the components do their work frame by frame. Fixed layouts are compared
 * exactly, while running animations are caught in ranges or after they must have ended.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

public sealed class AnimatorTests : AppTest
{
    /// <summary>
    /// The limits are 3 and 50. The crosshair is full at either limit and gone at 20; at 46, four
    /// units before the far one, it is at half.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(20f, 0f)]
    [InlineData(46f, 0.5f)]
    [InlineData(50f, 1f)]
    public void Crosshair_shows_near_both_zoom_limits(float distance, float alpha) =>
        Assert.Equal(alpha, CrosshairAlphaCtrl.AlphaAt(distance, 3f, 50f), 3);

    [Fact]
    public void Link_line_bends_as_an_s_and_fades_with_the_camera_distance()
    {
        var cam = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<BaseCamera>();
        cam.Transform.Position = new Vector3(30, 0, -20);
        var o = new SceneObject(Engine, "Link");
        var line = o.AddComponent<LineRenderer>();
        var link = o.AddComponent<LineLink>();
        link.UpdateLink(Vector2.Zero, new Vector2(4, 3));
        link.ShowLink();
        Host.Step();
        // The inner points keep the x of their nearer end and stand at one and two thirds of the
        // height: 3 gives y = 1 and y = 2.
        Assert.Equal(new Vector3(0, 1, 0.05f), line.GetPosition(1));
        Assert.Equal(new Vector3(4, 2, 0.05f), line.GetPosition(2));
        // The faded alpha is not clamped at zero; at this camera distance it goes below it.
        Assert.Equal(-0.5f, link.GetLinkColor().a, 3);
        link.UpdateLink(new Vector2(0, 3), Vector2.Zero);
        Host.Step();
        // With the ends swapped, the first inner point lies a third of the way down from 3, so y =
        // 2.
        Assert.Equal(new Vector3(0, 2, 0.05f), line.GetPosition(1));
    }

    private MeshFX Grid(MeshFX.Grid layout, int resolution)
    {
        var fx = new SceneObject(Engine, "MeshFX").AddComponent<MeshFX>();
        fx.grid = layout;
        fx.gridInput = new MeshFX.GridInput(null, resolution, 1f);
        Host.Step(2);
        return fx;
    }

    [Fact]
    public void Grids_lay_out_their_copies_and_rebuild_only_for_a_new_layout()
    {
        var fx = Grid(MeshFX.Grid.Normal, 4);
        Assert.Equal(16, fx.instances.Length);
        Assert.Equal(0.25f, fx.instances[0].Transform.LocalScale.X, 5);
        // Instances are stored row by row: index 3 · 4 + 2 is x = 3 / 4 and z = 2 / 4.
        Assert.Equal(new Vector3(0.75f, 0, 0.5f), fx.instances[3 * 4 + 2].Transform.LocalPosition);
        var first = fx.instances[0];
        fx.moition = MeshFX.Motion.Ripple;
        Host.Step();
        // Changing the motion must keep the same objects; only a different grid rebuilds them.
        Assert.Same(first, fx.instances[0]);
        fx.grid = MeshFX.Grid.Hexgon;
        Host.Step();
        Assert.Equal(20, fx.instances.Length);
        // 0.28867514 equals 0.25 · 2 / √3, and the 0.125 below is half of a 0.25 cell.
        Assert.Equal(0.28867514f, fx.instances[0].Transform.LocalScale.X, 5);
        Assert.Equal(0.125f, fx.HexgonGridUpdate(fx.gridInput)[1 * 4].uv.Y, 5);
    }

    [Fact]
    public void Ripple_and_sphere_poles()
    {
        var fx = Grid(MeshFX.Grid.Normal, 2);
        Assert.Equal(-1f, fx.RippleMotion(default, new MeshFX.SurfaceInput(new Vector2(0.5f, 0.5f)), new MeshFX.MotionData(0.5f)), 4);
        // At v = 1, a pole of the sphere, the scale factor falls to zero.
        Assert.Equal(0f, fx.SphereSurface(new MeshFX.SurfaceInput(new Vector2(0.3f, 1f))).scaleMulti, 4);
    }

    [Fact]
    public void Pulser_pulses_expands_once_and_collapses_back_along_its_rise()
    {
        var o = new SceneObject(Engine, "Pulser");
        var sprite = o.AddComponent<SpriteRenderer>();
        var pulser = o.AddComponent<Pulser>();
        pulser.CanBeStopped = true;
        Host.StepSeconds(0.5f);
        Assert.InRange(o.Transform.LocalScale.X, 3f, 7.5f);
        Assert.InRange(sprite.Color.a, 0.6f, 0.9f);

        pulser.Expand();
        Host.StepSeconds(1.5f);
        // This second call must be ignored. Had it restarted the expansion, only 0.6 seconds would
        // have run by the checks, and the end pose would not have been reached.
        pulser.Expand();
        Host.StepSeconds(0.6f);
        Assert.False(pulser.PulseSequence!.IsPlaying);
        Assert.Equal(2f, o.Transform.LocalPosition.Y, 1);
        Assert.Equal(85f, o.Transform.LocalEulerAngles.X, 0);
        Assert.Equal(1f, sprite.Color.a, 2);

        pulser.Collapse();
        Host.StepSeconds(0.5f);
        // Half a second into the collapse the height lies strictly between the ends, so the way
        // back is gradual and not a jump.
        Assert.InRange(o.Transform.LocalPosition.Y, 0.2f, 1.8f);
        pulser.Expand();
        Host.Step();
        Assert.True(o.Transform.LocalPosition.Y < 0.05f, "a new expansion starts from the start");
        Assert.True(pulser.PulseSequence.IsActive);
    }
}
