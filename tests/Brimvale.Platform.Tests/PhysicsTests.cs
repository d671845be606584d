/*
 * Checks ray casts against 3D colliders and overlap and circle-cast queries against 2D ones,
 * comparing the results with distances worked out by hand. xUnit builds a new class instance for
 * each test, so the host starts before the test body and is disposed after it, and no collider
 * carries over. The tests place colliders through At and query at once, without stepping the host,
 * so moves, switches and destruction must show in the very next query.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets the layer before the collider is added. Layer 0 is the default, which is why a mask of
    /// 1 selects the colliders placed without a layer.
    /// </summary>
    private static T At<T>(string name, Vector3 position, int layer = 0) where T : Component, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Ray_cast_returns_every_hit_nearest_first_within_layers_and_length()
    {
        var far = At<BoxCollider>("far", new Vector3(0, 0, 10));
        var near = At<BoxCollider>("near", new Vector3(0, 0, 5));
        var ball = At<SphereCollider>("ball", new Vector3(0, 0, 7.5f));
        At<BoxCollider>("hidden", new Vector3(0, 0, 3), layer: 8);
        At<BoxCollider>("ignored", new Vector3(0, 0, 2), layer: PhysicsWorld.IgnoreRaycastLayer);
        var off = At<BoxCollider>("off", new Vector3(0, 0, 4));
        off.Enabled = false;
        var gone = At<QuadCollider>("gone", new Vector3(0, 0, 1));
        // At z = 1 this quad would be the nearest hit, so its absence from the results shows that
        // destruction counts without a step.
        Engine.Current.Destroy(gone.SceneObject);

        // The direction has length 2, yet distances stay in world units: the unit box at z = 5 is
        // met at 4.5 and the ball of radius 0.5 at 7. The mask takes layer 8 out of the default
        // layers, which already lack the ignore layer.
        var hits = Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2), float.PositiveInfinity, Physics.DefaultRaycastLayers & ~(1 << 8));
        Assert.Equal(new Collider[] { near, ball, far }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 4.5f, 7f, 9.5f }, hits.Select(h => h.Distance));
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
        Assert.Equal(new Vector3(0, 0, 7), hits[1].Point);

        // Near, ball, far, hidden and ignored make five; a mask of all layers still leaves out the
        // disabled and the destroyed collider.
        Assert.Equal(5, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, Physics.AllLayers).Length);
        // A length of 6 reaches the box at 4.5 but not the ball at 7.
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 6f, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 100f, Physics.AllLayers));
        Assert.Equal("ignored", first.Collider.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Rotated_and_scaled_shapes_are_hit_where_they_are_in_the_world()
    {
        // A long box turned 90 degrees about y lies along z.
        var box = At<BoxCollider>("box", new Vector3(0, 0, 0));
        box.Size = new Vector3(4, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Turned, the box spans z from -2 to 2 and x from -0.5 to 0.5, so a ray at z = 1.5 meets
        // it after 4.5. Unturned it would reach only z = 0.5 and be missed.
        var hits = Physics.RaycastAll(new Vector3(-5, 0, 1.5f), Vector3.UnitX);
        Assert.Single(hits);
        Near(4.5f, hits[0].Distance);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hits[0].Normal) < 1e-4f, hits[0].Normal.ToString());
        Assert.Empty(Physics.RaycastAll(new Vector3(-5, 0, 1.5f), Vector3.UnitY));

        // Parent scale stretches a child sphere; a scaled quad is hit from either side.
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        parent.Transform.Position = new Vector3(20, 0, 0);
        var ball = new SceneObject("ball", parent.Transform).AddComponent<SphereCollider>();
        Near(1.5f, ball.WorldRadius);
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out var top));
        Near(8.5f, top.Distance);

        var quad = At<QuadCollider>("quad", new Vector3(0, 0, 30));
        quad.Transform.LocalScale = new Vector3(10, 10, 1);
        // The scaled quad reaches 5 units from its centre, so (4, 4) lies inside and x = 6
        // outside. The normal points back towards the side the ray came from.
        Assert.True(Physics.Raycast(new Vector3(4, 4, 20), Vector3.UnitZ, out var front));
        Assert.Equal(-Vector3.UnitZ, front.Normal);
        Assert.True(Physics.Raycast(new Vector3(4, 4, 40), -Vector3.UnitZ, out var back));
        Assert.Equal(Vector3.UnitZ, back.Normal);
        Assert.False(Physics.Raycast(new Vector3(6, 0, 20), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Overlap_finds_what_covers_a_point_and_a_cast_finds_what_lies_ahead_in_order()
    {
        var a = At<CircleCollider2D>("a", new Vector3(0, 0, 0));
        var b = At<CircleCollider2D>("b", new Vector3(3, 0, 5));
        var c = At<CircleCollider2D>("c", new Vector3(0, 3, 0));
        // The larger axis scale sets the radius: 0.5 becomes 1, so the circle at y = 3 reaches
        // down to y = 2 and covers 2.1.
        c.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.Equal(new Collider2D[] { a }, Physics2D.OverlapPointAll(new Vector2(0.2f, 0)));
        Assert.Equal(new Collider2D[] { c }, Physics2D.OverlapPointAll(new Vector2(0, 2.1f)));
        // Touching counts: both centres are 1.5 away, exactly 0.5 + 1, while a radius of 0.9 falls
        // short. The z = 5 of b plays no part.
        Assert.Equal(new Collider2D[] { a, b }, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1f));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 0.9f));

        var hits = Physics2D.CircleCastAll(new Vector2(-2, 0), 0.1f, new Vector2(5, 0));
        Assert.Equal(new Collider2D[] { a, b }, hits.Select(h => h.Collider));
        // The moving circle stops when the centres are 0.5 + 0.1 apart, so it travels 2 - 0.6 =
        // 1.4, and 5 - 0.6 = 4.4 for b.
        Near(1.4f, hits[0].Distance);
        Near(4.4f, hits[1].Distance);
        Assert.Equal(new Vector2(-0.5f, 0), hits[0].Point);
        Assert.Equal(-Vector2.UnitX, hits[0].Normal);
        Assert.Single(Physics2D.CircleCastAll(new Vector2(-2, 0), 0.1f, Vector2.UnitX, 2f));
        // The fraction is the distance over the cast length, 1.4 / 2.
        Near(0.7f, Physics2D.CircleCastAll(new Vector2(-2, 0), 0.1f, Vector2.UnitX, 2f)[0].Fraction);

        // Starting inside counts at distance 0; a cast away from everything else finds only that one.
        var inside = Physics2D.CircleCastAll(new Vector2(0, 0.2f), 0.01f, Vector2.UnitY, float.PositiveInfinity);
        Assert.Equal(new Collider2D[] { a, c }, inside.Select(h => h.Collider));
        Assert.Equal(0f, inside[0].Distance);
    }
}
