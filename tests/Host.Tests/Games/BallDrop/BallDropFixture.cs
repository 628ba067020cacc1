using System.Numerics;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.Games.BallDrop;

/// <summary>A headless engine with a fresh physics space and the log captured; helpers that make body nodes.</summary>
public sealed class BallDropFixture : IDisposable
{
    readonly int _screenWidth = Screen.Width;
    readonly int _screenHeight = Screen.Height;

    public BallDropFixture()
    {
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        DetfixPhysicsManager.Discard();
        Log = EngineLog.Capture();
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public static Node Child(Node? parent, string name, Vector3 localPosition)
    {
        var node = new Node(name);
        if (parent is not null)
        {
            node.SetParent(parent, keepWorld: false);
        }
        node.LocalPosition = localPosition;
        return node;
    }

    public static Node UIRoot()
    {
        var root = new Node("UIRoot");
        root.AddComponent<UIRoot>();
        return root;
    }

    /// <summary>A node with a sphere collider and a sphere body component, not yet set up.</summary>
    public static DetfixPhysicsSphereEntity Sphere(Node? parent, string name, Vector3 at, float radius, bool isStatic = false, bool trigger = false, PhysicMaterial? material = null)
    {
        var node = Child(parent, name, at);
        var collider = node.AddComponent<SphereCollider>();
        collider.radius = radius;
        collider.isTrigger = trigger;
        collider.material = material;
        var body = node.AddComponent<DetfixPhysicsSphereEntity>();
        body.isStatic = isStatic;
        return body;
    }

    /// <summary>A node with a box collider and a box body component, not yet set up.</summary>
    public static DetfixPhysicsBoxEntity Box(Node? parent, string name, Vector3 at, Vector3 size, bool isStatic = true, bool trigger = false, PhysicMaterial? material = null)
    {
        var node = Child(parent, name, at);
        var collider = node.AddComponent<BoxCollider>();
        collider.size = size;
        collider.isTrigger = trigger;
        collider.material = material;
        var body = node.AddComponent<DetfixPhysicsBoxEntity>();
        body.isStatic = isStatic;
        return body;
    }

    public void Dispose()
    {
        Log.Dispose();
        DetfixPhysicsManager.Discard();
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.01f;
        Screen.Width = _screenWidth;
        Screen.Height = _screenHeight;
        EngineHost.CreateHeadless();
    }
}
