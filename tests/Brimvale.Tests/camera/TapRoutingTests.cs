/*
 * Checks which receiver a tap reaches when colliders overlap, sit on children, are 2D or lie under
 * the interface. A test creates objects with Object, attaches a listening trigger with Receiver,
 * turns a world point into pixels with ScreenOf and taps there. Whatever fires is added to the
 * shared list, which is the evidence for the asserts. Most tests call TapRayCaster2D.Tap directly,
 * and one sends real finger frames through the touch layer.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

public sealed class TapRoutingTests : CameraTest
{
    /// <summary>
    /// Holds the name of the object whose trigger answered, which can differ from the collider that
    /// was hit. xUnit creates the class anew for each test, so the list starts empty.
    /// </summary>
    private readonly List<(string Name, AllCollidersPointerEventData Record)> fired = new();

    public TapRoutingTests() => BuildRig(new Rect(-10000, -10000, 20000, 20000), near: 1f, far: 50f);

    /// <summary>
    /// The cast fails the test if a tap ever delivers another kind of event record.
    /// </summary>
    private TouchEventTrigger Receiver(SceneObject o)
    {
        var trigger = o.AddComponent<TouchEventTrigger>();
        trigger.OnTapTriggerEvent.AddListener(e => fired.Add((o.Name, (AllCollidersPointerEventData)e)));
        return trigger;
    }

    private SceneObject Object<T>(string name, Vector3 at) where T : Component, new()
    {
        var o = new SceneObject(Engine, name);
        o.Transform.Position = at;
        o.AddComponent<T>();
        return o;
    }

    /// <summary>
    /// Drops the depth that the projection returns, since a tap is a pixel position. The result
    /// depends on where the camera is at the time, so take it after any camera move.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// All three lie on the z axis in front of the camera, with the box nearest. Order by distance
    /// would be box, sphere, quad, so the expected list is its exact reverse and shows that the
    /// kind of collider decides, not the depth.
    /// </summary>
    [Fact]
    public void Hits_are_ordered_other_kinds_then_spheres_then_boxes_and_only_the_first_receiver_fires()
    {
        var box = Object<BoxCollider>("box", new Vector3(0, 0, -2));
        var sphere = Object<SphereCollider>("sphere", new Vector3(0, 0, -1));
        var quad = Object<QuadCollider>("quad", new Vector3(0, 0, 0));
        foreach (var o in new[] { box, sphere, quad }) Receiver(o);
        var p = ScreenOf(new Vector3(0, 0, 0));
        TapRayCaster2D.Tap(p.X, p.Y);
        var (name, record) = Assert.Single(fired);
        Assert.Equal("quad", name);
        Assert.True(record.OtherCollidersTapped);
        Assert.Equal(new[] { "quad", "sphere", "box" }, record.AllCollidersList!.Select(c => c.Name));
    }

    /// <summary>
    /// The lock is shared between triggers: the tap on b at 0.3 s is lost although only a has
    /// fired. The tap at 0.85 s is more than half a second after both earlier ones and gets
    /// through.
    /// </summary>
    [Fact]
    public void The_shared_lock_swallows_taps_for_half_a_second()
    {
        Receiver(Object<BoxCollider>("a", new Vector3(-2, 0, 0)));
        Receiver(Object<BoxCollider>("b", new Vector3(2, 0, 0)));
        var a = ScreenOf(new Vector3(-2, 0, 0));
        var b = ScreenOf(new Vector3(2, 0, 0));
        TapRayCaster2D.Tap(a.X, a.Y);
        Host.StepSeconds(0.3f);
        TapRayCaster2D.Tap(b.X, b.Y);
        Host.StepSeconds(0.55f);
        TapRayCaster2D.Tap(b.X, b.Y);
        Assert.Equal(new[] { "a", "b" }, fired.Select(f => f.Name));
    }

    [Fact]
    public void Disabling_the_trigger_that_fired_ends_the_lock_at_once()
    {
        var first = Receiver(Object<BoxCollider>("a", new Vector3(-2, 0, 0)));
        Receiver(Object<BoxCollider>("b", new Vector3(2, 0, 0)));
        var a = ScreenOf(new Vector3(-2, 0, 0));
        var b = ScreenOf(new Vector3(2, 0, 0));
        TapRayCaster2D.Tap(a.X, a.Y);
        // No frame is stepped between this and the next tap, so the lock has to be released while
        // the trigger is being disabled and not in a later update.
        first.Enabled = false;
        TapRayCaster2D.Tap(b.X, b.Y);
        Assert.Equal(new[] { "a", "b" }, fired.Select(f => f.Name));
    }

    /// <summary>
    /// The first tap at y = 2.8 lies between the circles, 1.8 from one centre and 1.2 from the
    /// other, and reaches neither. It fires nothing and so takes no lock, which lets the second tap
    /// follow at once. On this route the record has no collider list, but it does carry the world
    /// position.
    /// </summary>
    [Fact]
    public void Without_a_3D_hit_the_2D_collider_at_the_tapped_plane_point_is_reached()
    {
        var under = Object<CircleCollider2D>("under", new Vector3(3, 1, 0));
        var above = Object<CircleCollider2D>("above", new Vector3(3, 4, 0));
        Receiver(under);
        Receiver(above);
        // Above the tap on the plane, not under it: a sweep upward would meet it, the point test does not.
        var p = ScreenOf(new Vector3(3, 2.8f, 0));
        TapRayCaster2D.Tap(p.X, p.Y);
        Assert.Empty(fired);
        p = ScreenOf(new Vector3(3.2f, 1.1f, 0));
        TapRayCaster2D.Tap(p.X, p.Y);
        var (name, record) = Assert.Single(fired);
        Assert.Equal("under", name);
        Assert.Null(record.AllCollidersList);
        Assert.Equal(3.2f, record.Position.X, 3);
    }

    /// <summary>
    /// The parent has no collider and the child no trigger, so the search has to climb from the
    /// collider that was hit to the nearest receiver above it.
    /// </summary>
    [Fact]
    public void The_receiver_of_an_ancestor_answers_for_its_child_collider()
    {
        var parent = new SceneObject(Engine, "parent");
        Receiver(parent);
        var child = Object<SphereCollider>("child", new Vector3(0, 0, 0));
        child.Transform.SetParent(parent.Transform);
        var p = ScreenOf(Vector3.Zero);
        TapRayCaster2D.Tap(p.X, p.Y);
        Assert.Equal("parent", Assert.Single(fired).Name);
    }

    [Fact]
    public void Scale_stretches_the_tap_about_the_screen_centre()
    {
        Receiver(Object<SphereCollider>("far", Vector3.Zero));
        TapRayCaster2D.Instance.scale = 2f;
        var target = ScreenOf(Vector3.Zero);
        var centre = Screen / 2f;
        // Undoes the scaling in advance. With a centre of (400, 300), a target at (600, 300) is
        // tapped at (500, 300), and doubling the offset of 100 brings it back to the target.
        var half = centre + (target - centre) / 2f;
        TapRayCaster2D.Tap(half.X, half.Y);
        Assert.Single(fired);
    }

    /// <summary>
    /// No direct call to the ray caster here: pressing and lifting at the same point must be
    /// recognised as a tap and handed on. The step beforehand lets the new objects run one frame.
    /// </summary>
    [Fact]
    public void A_one_finger_tap_reaches_the_receiver_through_the_adapter_and_hub()
    {
        Receiver(Object<BoxCollider>("box", Vector3.Zero));
        Host.Step();
        var p = ScreenOf(Vector3.Zero);
        Fingers(Down(p));
        Fingers(Up(p));
        Assert.Equal("box", Assert.Single(fired).Name);
    }

    [Fact]
    public void A_tap_over_the_interface_reaches_nothing()
    {
        Receiver(Object<BoxCollider>("box", Vector3.Zero));
        // Makes every screen point count as interface, so a tap that would otherwise hit the box
        // is dropped, even when Tap is called directly.
        Engine.Fingers.InterfaceHitTest = new Everywhere();
        var p = ScreenOf(Vector3.Zero);
        TapRayCaster2D.Tap(p.X, p.Y);
        Assert.Empty(fired);
    }

    private sealed class Everywhere : IInterfaceHitTest
    {
        public bool IsOverInterface(Vector2 screenPoint) => true;
    }
}
