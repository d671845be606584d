/*
 * Checks transform hierarchies and the rotation helpers: world and local values under a parent,
 * detaching, Euler conversion, look-at, lookup by path, and the version counter. The tests set
 * properties on SceneObject transforms and read results back without stepping a frame, so changes
 * must be visible at once. A HeadlessHost is created first because the scene objects are made
 * without naming an engine.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since composing rotations and scales leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", parent.Transform);
        // The parent's scale makes this (0, 0, 2), its rotation turns that to (2, 0, 0), and its
        // position adds 10 to x, giving (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90 about y turns +z toward +x in this left-handed space.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // Detaching keeps the world placement, so the parent's scale of 2 must move into the
        // child's own LocalScale.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // Compares the rotations and not the angles, because different Euler triples can describe
        // the same rotation.
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_find_walks_names()
    {
        var o = new SceneObject("root");
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        var a = new SceneObject("a", o.Transform);
        var b = new SceneObject("b", a.Transform);
        Assert.Same(b.Transform, o.Transform.Find("a/b"));
        Assert.Null(o.Transform.Find("a/x"));
    }

    [Fact]
    public void Version_moves_for_real_changes_only_and_the_inverse_follows_the_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        child.Transform.LocalScale = new Vector3(2);
        int version = child.Transform.Version;
        // Writing values equal to the current ones, including the world position read back, must
        // leave the version as it was.
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        child.Transform.LocalScale = new Vector3(2);
        child.Transform.Position = child.Transform.Position;
        Assert.Equal(version, child.Transform.Version);

        var point = new Vector3(4, -1, 7);
        Near(point, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(point)));
        parent.Transform.Position = new Vector3(0, 10, 0);
        Assert.NotEqual(version, child.Transform.Version);
        // An inverse kept from before the parent moved would give a point 5 too high in y: the
        // move of 10 divided by the child's scale of 2.
        Near(point, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(point)));
        child.Transform.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.Transform.Position);
    }
}
