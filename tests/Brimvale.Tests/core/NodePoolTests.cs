using Brimvale.Platform;

namespace Brimvale.Tests.core;

[Collection(DebugStaticsCollection.Name)]
public sealed class NodePoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int made;

    public void Dispose() => host.Dispose();

    private NodePool Pool(int size)
    {
        var template = new Template("Node", root => root.Name = $"Node{made++}");
        var o = new SceneObject(host.Engine, "Pool");
        host.Engine.BeginBuild();
        var pool = o.AddComponent<NodePool>();
        pool.ObjectType = template;
        pool.intialSize = size;
        host.Engine.EndBuild();
        return pool;
    }

    [Fact]
    public void Prepared_copies_come_back_last_first_then_new_hidden_ones()
    {
        var pool = Pool(3);
        Assert.Same(pool, NodePool.instance);
        Assert.Equal(3, pool.getPoolSize());
        var taken = new[] { pool.GetPooledObject()!, pool.GetPooledObject()!, pool.GetPooledObject()! };
        Assert.Equal(new[] { "Node2", "Node1", "Node0" }, taken.Select(t => t.Name));
        Assert.All(taken, t => Assert.False(t.ActiveSelf || t.Hidden));
        var fresh = pool.GetPooledObject()!;
        Assert.Equal("Node3", fresh.Name);
        Assert.True(fresh.Hidden && fresh.ActiveSelf);
        Assert.Equal(0, pool.getPoolSize());
    }

    [Fact]
    public void Returned_object_is_next_out_and_is_pooled_once_however_often_returned()
    {
        var pool = Pool(1);
        var a = pool.GetPooledObject()!;
        var b = pool.GetPooledObject()!;
        a.SetActive(true);
        pool.addtoPool(a);
        pool.addtoPool(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, pool.getPoolSize());
        Assert.Same(a, pool.GetPooledObject());
        Assert.NotSame(a, pool.GetPooledObject());
        Assert.NotNull(b);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_copies_without_a_positive_initial_size(int size)
    {
        var pool = Pool(size);
        Assert.Equal(0, pool.getPoolSize());
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_copy_destroyed_while_pooled_is_skipped()
    {
        var pool = Pool(2);
        var top = pool.ObjectsStack.Peek();
        host.Engine.Destroy(top);
        var got = pool.GetPooledObject();
        Assert.True(got);
        Assert.NotSame(top, got);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DebugStaticsCollection
{
    public const string Name = "debug statics";
}
