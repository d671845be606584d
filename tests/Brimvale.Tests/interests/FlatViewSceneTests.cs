/*
 * Checks the flat view's icons and the older interest object as the scene builder sets them up.
 * The constructor enters the interests scene for each test, which fills NodePool.instance, and
 * PooledIcon then takes icons from that pool.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The flat view's pieces as the interests scene's builder places them: the icon pool, the older object, the look test.</summary>
public sealed class FlatViewSceneTests : AppTest
{
    public FlatViewSceneTests() => EnterWorld(Constants.SCENE_INTERESTS);

    private InterestIcon PooledIcon()
    {
        var pooled = NodePool.instance!.GetPooledObject()!;
        pooled.SetActive(true);
        // The icon may still be inactive inside its pooled parent, so the search includes inactive
        // objects and the icon is switched on separately.
        var icon = pooled.GetComponentInChildren<InterestIcon>(true)!;
        icon.SceneObject.SetActive(true);
        return icon;
    }

    [Fact]
    public void Icons_placed_round_the_viewer_step_a_twenty_sixth_of_a_turn_and_face_away_from_the_camera()
    {
        Assert.Same(Engine.FindObjectOfType<NodePool>(), NodePool.instance);
        var icons = new[] { PooledIcon(), PooledIcon(), PooledIcon() };
        Host.Step();
        var camera = BaseCamera.MainCamera.Transform.Position;
        for (int k = 0; k < icons.Length; k++)
        {
            icons[k].SetVRPosition();
            var p = icons[k].Transform.Position;
            float radius = new Vector2(p.X, p.Z).Length();
            // The distance is measured on the ground plane from the world origin, and the height
            // may not exceed it.
            Assert.InRange(radius, 4f, 8f);
            Assert.InRange(Math.Abs(p.Y), 0f, radius);
            // Each call moves on by 2π / 26, so the three icons stand at 0, about 0.242 and about
            // 0.483 radians, counted from +Z towards +X.
            Assert.Equal(k * 2 * MathF.PI / 26, MathF.Atan2(p.X, p.Z), 4);
            var forward = Vector3.Transform(Vector3.UnitZ, icons[k].Transform.Rotation);
            // The icon's forward axis must follow the line from the camera through the icon, to
            // within about 2.6 degrees.
            Assert.True(Vector3.Dot(forward, Vector3.Normalize(p - camera)) > 0.999f, $"icon {k} looks along {forward}");
        }
    }

    [Fact]
    public void A_shake_turns_the_icon_for_a_second_and_settles_where_it_was()
    {
        var icon = PooledIcon();
        Host.Step();
        var start = icon.Transform.LocalRotation;
        icon.Shake();
        Host.StepSeconds(0.3f);
        Assert.True(Quaternion.Dot(start, icon.Transform.LocalRotation) < 0.99999f, "the icon turns while it shakes");
        Host.StepSeconds(1f);
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product counts.
        Assert.Equal(1f, Math.Abs(Quaternion.Dot(start, icon.Transform.LocalRotation)), 4);
    }

    [Fact]
    public void The_older_icon_object_finds_the_scene_controller_and_never_shows_an_interest()
    {
        var item = Engine.FindObjectOfType<InterestObject>()!;
        Host.Step();
        Assert.Same(Engine.FindWithTag(ScenesHandler.GameControllerTag), item.gameController);
        var at = item.Transform.Position;
        item.UpdateData();
        Assert.Null(item.Interest);
        Assert.Equal(at, item.Transform.Position);
        Assert.False(item.icon!.ActiveSelf);
    }
}
