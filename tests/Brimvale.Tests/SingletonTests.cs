/*
 * Checks how a Singleton component settles on one instance: made on demand, taken from a placed
 * object, replaced after destruction and kept apart per engine. Probe counts its OnAwake calls, so
 * a test can tell both which copy won and whether start-up ran exactly once on it. Components
 * added between BeginBuild and EndBuild wake at EndBuild, unless Instance is asked for earlier.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class Probe : Singleton<Probe>
{
    /// <summary>
    /// Stays 0 on a copy that was rejected as a duplicate, since OnAwake is not run for it.
    /// </summary>
    public int awakeCount;
    protected override void OnAwake() => awakeCount++;
}

/// <summary>
/// Shares an object with the duplicate Probe; its destruction shows that the whole object goes, not
/// just the surplus component.
/// </summary>
public sealed class Bystander : Component;

public sealed class SingletonTests : AppTest
{
    [Fact]
    public void Instance_with_none_loaded_makes_one_whose_start_up_has_run()
    {
        Assert.False(Probe.IsInitialize);
        var p = Probe.Instance;
        Assert.Equal(1, p.awakeCount);
        Assert.Same(p, Probe.Instance);
        Assert.True(Probe.IsInitialize);
        Assert.Single(Engine.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Second_copy_destroys_its_whole_object_without_start_up()
    {
        Engine.BeginBuild();
        var first = new SceneObject(Engine, "a").AddComponent<Probe>();
        var secondObject = new SceneObject(Engine, "b");
        var second = secondObject.AddComponent<Probe>();
        var other = secondObject.AddComponent<Bystander>();
        Engine.EndBuild();

        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, first.awakeCount);
        Assert.Equal(0, second.awakeCount);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void Instance_asked_mid_build_gets_a_working_manager_that_the_build_keeps()
    {
        Engine.BeginBuild();
        var placed = new SceneObject(Engine, "a").AddComponent<Probe>();
        // Asking wakes the placed copy at once, before the build ends. EndBuild must then neither
        // wake it a second time nor take it for a duplicate.
        var got = Probe.Instance;
        Assert.Same(placed, got);
        Assert.Equal(1, got.awakeCount);
        Engine.EndBuild();
        Assert.Equal(1, got.awakeCount);
        Assert.False(got.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_none_and_the_next_scene_gets_its_own()
    {
        var old = Probe.Instance;
        // Counted while the instance is alive. Finding exactly one object less afterwards shows
        // that reading IsInitialize did not create a replacement.
        int objects = Engine.AllObjects.Count();
        Engine.Destroy(old.SceneObject);
        Assert.False(Probe.IsInitialize);
        Assert.Equal(objects - 1, Engine.AllObjects.Count());

        Engine.BeginBuild();
        var next = new SceneObject(Engine, "next scene").AddComponent<Probe>();
        Engine.EndBuild();
        Assert.Same(next, Probe.Instance);
        Assert.Equal(1, next.awakeCount);
    }

    [Fact]
    public void An_instance_of_an_earlier_engine_counts_as_none()
    {
        var old = Probe.Instance;
        // The old instance is not destroyed here; it stops counting because it belongs to another
        // engine than the newly made one.
        using var other = new HeadlessHost();
        Assert.False(Probe.IsInitialize);
        Assert.NotSame(old, Probe.Instance);
        Assert.Same(other.Engine, Probe.Instance.Engine);
    }
}
