using System.Numerics;
using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI.Pool;

public sealed class NodePoolTests : IDisposable
{
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly NodePool _pool;
    readonly Node _template;
    readonly Node _board;

    public NodePoolTests()
    {
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        _pool = new Node("Pool").AddComponent<NodePool>();
        // A saved template: inactive, as loaded templates are.
        _template = new Node("Symbol");
        new Node("Face").SetParent(_template, keepWorld: false);
        _template.SetActive(false);
        _board = new Node("Board") { LocalScale = new Vector3(2, 2, 1), Position = new Vector3(50, 0, 0) };
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Shutdown();
    }

    [Fact]
    public void A_pool_registered_twice_keeps_its_first_size_and_its_copies_wait_inactive_under_the_pool()
    {
        _template.SetActive(true);
        _pool.AddPoolItem(_template, 3);
        _pool.AddPoolItem(_template, 5);

        Assert.Equal(3, _pool.Node.ChildCount);
        Assert.Single(_pool.Pools);
        Assert.Equal(3, _pool.Pools[0].size);
        Assert.Equal(3, _pool.pooledObjects[_template].Count);
        for (int i = 0; i < 3; i++)
        {
            var copy = _pool.Node.GetChild(i);
            Assert.False(copy.ActiveSelf);
            // The first copies are not parked: they stay where the copy was made.
            Assert.Equal(Vector3.Zero, copy.Position);
        }
        // The template itself keeps its own flag.
        Assert.True(_template.ActiveSelf);
    }

    [Fact]
    public void An_empty_pool_makes_a_recorded_copy_and_takes_it_back_parked()
    {
        _pool.CreatePool(_template, 0);

        var node = _pool.Spawn(_template, _board, new Vector3(10, 20, 0));

        Assert.True(_log.Contains(LogType.Log, "SpawnInstantiate:Symbol"));
        Assert.Same(_template, _pool.spawnedObjects[node]);
        Assert.Same(_board, node.Parent);
        Assert.Equal(new Vector3(10, 20, 0), node.LocalPosition);
        // A new copy keeps the template's flag (inactive) and its world scale under the scaled board.
        Assert.False(node.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), node.LocalScale);

        _pool.Unspawn(node);

        Assert.Same(_pool.Node, node.Parent);
        Assert.Equal(NodePool.ParkingPosition, node.Position);
        Assert.False(node.ActiveSelf);
        Assert.Empty(_pool.spawnedObjects);
        Assert.True(node.IsAlive);
    }

    [Fact]
    public void A_template_without_a_pool_gives_an_unrecorded_copy_that_is_destroyed_when_returned()
    {
        var node = _pool.Spawn(_template, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0, 0, 1));

        Assert.True(_log.Contains(LogType.Log, "SpawnInstantiate2:Symbol"));
        Assert.Empty(_pool.spawnedObjects);
        Assert.Null(node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);

        _pool.Unspawn(node);
        _host.Step(0.1);

        Assert.False(node.IsAlive);
        Assert.False(_pool.pooledObjects.ContainsKey(_template));
    }

    [Fact]
    public void Idle_nodes_come_back_first_returned_first_reused_active_and_at_scale_one()
    {
        _pool.CreatePool(_template, 0);
        var a = _pool.Spawn(_template, _board);
        var b = _pool.Spawn(_template, _board);
        var c = _pool.Spawn(_template, _board);
        _pool.Unspawn(a);
        _pool.Unspawn(b);
        _pool.Unspawn(c);
        // A parked node destroyed meanwhile is dropped when its turn comes.
        EngineObject.DestroyImmediate(b);

        var first = _pool.Spawn(_template, _board, new Vector3(5, 0, 0));
        var second = _pool.Spawn(_template, _board);

        Assert.Same(a, first);
        Assert.Same(c, second);
        Assert.True(first.ActiveSelf);
        Assert.Equal(Vector3.One, first.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), first.LocalPosition);
        Assert.Same(_template, _pool.spawnedObjects[first]);
        Assert.Empty(_pool.pooledObjects[_template]);
    }

    [Fact]
    public void Pools_listed_on_the_component_are_made_by_the_start_up_call()
    {
        _pool.Pools.Add(new NodePool.PoolItem { template = _template, size = 2 });
        _pool.Pools.Add(new NodePool.PoolItem { template = null, size = 4 });

        _pool.CreateStartupPools();

        Assert.Equal(2, _pool.pooledObjects[_template].Count);
        Assert.Single(_pool.pooledObjects);
    }
}
