using System.Numerics;
using Platform.Engine;

namespace Host.UI;

/// <summary>
/// Keeps idle copies of node templates (the symbols of a slot reel, for one) so that whoever shows
/// and hides many short-lived nodes reuses them. Idle copies wait under the pool's node, inactive
/// and parked far out of view, and are handed out again first returned, first out. Only nodes
/// handed out from a pool are recorded and come back to it; any other node given back is
/// destroyed. Not visible to the scripts; main thread only.
/// </summary>
public sealed class NodePool : Behaviour
{
    /// <summary>Where idle copies wait.</summary>
    public static readonly Vector3 ParkingPosition = new(10000, 10000, 10000);

    /// <summary>The registered pools (templates may also set them).</summary>
    [TemplateField]
    public List<PoolItem> Pools = new();

    /// <summary>Idle copies per template, in the order they became idle.</summary>
    [NonCopied]
    public readonly Dictionary<Node, Queue<Node>> pooledObjects = new(ReferenceEqualityComparer.Instance);

    /// <summary>The nodes handed out from a pool and not yet returned, with their templates.</summary>
    [NonCopied]
    public readonly Dictionary<Node, Node> spawnedObjects = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers a pool of the template with that many copies made now; nothing when the template is registered already (its size stays).</summary>
    public void AddPoolItem(Node? template, int size)
    {
        for (int i = 0; i < Pools.Count; i++)
        {
            if (ReferenceEquals(Pools[i].template, template))
            {
                return;
            }
        }
        Pools.Add(new PoolItem { template = template, size = size });
        CreatePool(template, size);
    }

    /// <summary>Makes the template's pool and its first copies, inactive under the pool's node; nothing for no template or one that has a pool.</summary>
    public void CreatePool(Node? template, int initialPoolSize)
    {
        if (template is null || !template.IsAlive || pooledObjects.ContainsKey(template))
        {
            return;
        }
        var idle = new Queue<Node>();
        pooledObjects[template] = idle;
        if (initialPoolSize <= 0)
        {
            return;
        }
        bool active = template.ActiveSelf;
        // Copies of an inactive template are made inactive: none of them wakes up on the way in.
        template.SetActive(false);
        try
        {
            while (idle.Count < initialPoolSize)
            {
                var copy = Node.Instantiate(template);
                // The first copies stay where the copy was made; only returned nodes are parked.
                copy.SetParent(Node, keepWorld: true);
                idle.Enqueue(copy);
            }
        }
        finally
        {
            template.SetActive(active);
        }
    }

    /// <summary>Nothing calls it: the pools of <see cref="Pools"/>, in order.</summary>
    public void CreateStartupPools()
    {
        for (int i = 0; i < Pools.Count; i++)
        {
            CreatePool(Pools[i].template, Pools[i].size);
        }
    }

    public Node Spawn(Node template) => Spawn(template, null, Vector3.Zero, Quaternion.Identity);

    public Node Spawn(Node template, Vector3 position) => Spawn(template, null, position, Quaternion.Identity);

    public Node Spawn(Node template, Vector3 position, Quaternion rotation) => Spawn(template, null, position, rotation);

    public Node Spawn(Node template, Node? parent) => Spawn(template, parent, Vector3.Zero, Quaternion.Identity);

    public Node Spawn(Node template, Node? parent, Vector3 position) => Spawn(template, parent, position, Quaternion.Identity);

    /// <summary>
    /// A node of the template under <paramref name="parent"/> (the scene root without one) at that
    /// local position and rotation: an idle copy when its pool has one, reset to scale 1 and
    /// activated; else a new copy (recorded when the template has a pool), which keeps the
    /// template's active flag and its world scale.
    /// </summary>
    public Node Spawn(Node template, Node? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pooledObjects.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var node = idle.Dequeue();
                if (!node.IsAlive)
                {
                    // Destroyed while parked: dropped when met.
                    continue;
                }
                node.SetParent(parent, keepWorld: true);
                node.LocalPosition = position;
                node.LocalRotation = rotation;
                node.LocalScale = Vector3.One;
                node.SetActive(true);
                spawnedObjects[node] = template;
                return node;
            }
            var fresh = NewCopy(template, parent, position, rotation);
            spawnedObjects[fresh] = template;
            EngineLog.Info("SpawnInstantiate:" + template.Name);
            return fresh;
        }
        var unpooled = NewCopy(template, parent, position, rotation);
        EngineLog.Info("SpawnInstantiate2:" + template.Name);
        return unpooled;
    }

    /// <summary>Returns a node handed out from a pool to it; any other node is destroyed at the end of the frame.</summary>
    public void Unspawn(Node? node)
    {
        if (node is null)
        {
            return;
        }
        if (spawnedObjects.TryGetValue(node, out var template))
        {
            Unspawn(node, template);
            return;
        }
        Destroy(node);
    }

    /// <summary>Parks the node in the template's pool (made when the template had none): inactive, under the pool's node, far out of view.</summary>
    public void Unspawn(Node node, Node template)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(template);
        if (!pooledObjects.TryGetValue(template, out var idle))
        {
            idle = new Queue<Node>();
            pooledObjects[template] = idle;
        }
        idle.Enqueue(node);
        spawnedObjects.Remove(node);
        node.SetParent(Node, keepWorld: true);
        node.Position = ParkingPosition;
        node.SetActive(false);
    }

    static Node NewCopy(Node template, Node? parent, Vector3 position, Quaternion rotation)
    {
        var copy = Node.Instantiate(template);
        copy.SetParent(parent, keepWorld: true);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        return copy;
    }

    /// <summary>One registered pool: the template copied and how many copies are made in advance.</summary>
    [Serializable]
    public sealed class PoolItem
    {
        public Node? template;

        public int size;
    }
}
