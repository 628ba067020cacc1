using System.Numerics;
using Host.Games.BallDrop;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;
using Platform.Widgets;

namespace PhysicsDrop;

/// <summary>
/// A ball-drop board made in code the way a board scene is made: a UI root, a board node with a
/// staggered field of pins, two walls, a roof and a floor, five launchers and a pool of balls, every body
/// set up in depth-first order of the tree. Balls are fired and given back as the boards do it.
/// Needs a running engine world (a headless <see cref="EngineHost"/>).
/// </summary>
public sealed class PinBoard
{
    /// <summary>The balls' own gravity while in flight: earth gravity × 135.</summary>
    public const int FlightGravityScale = 135;

    public const float BallRadius = 15f;
    public const float PinRadius = 8f;

    readonly List<DetfixPhysicsSphereEntity> _balls = new();
    readonly List<DetfixPhysicsSphereEntity> _pool = new();
    readonly List<Node> _launchers = new();
    readonly Node _poolNode;

    /// <summary>Builds the board under a new UI root: <paramref name="pins"/> pins (rows of ten), <paramref name="balls"/> pooled balls.</summary>
    public PinBoard(int pins, int balls)
    {
        if (DetfixPhysicsManager.Instance.Space is not { Bodies.Count: 0 })
        {
            throw new InvalidOperationException("The physics space already holds bodies; a board starts from an empty one.");
        }
        Root = new Node("UIRoot");
        Root.AddComponent<UIRoot>();
        Board = new Node("Board");
        Board.SetParent(Root, keepWorld: false);

        for (int i = 0; i < pins; i++)
        {
            int row = i / 10;
            int column = i % 10;
            float x = -450f + column * 100f + (row % 2 == 1 ? 50f : 0f);
            float y = 400f - row * 40f;
            AddSphere($"Pin{i}", new Vector3(x, y, 0f), PinRadius, Surface(0.6f, 0.2f));
        }
        AddBox("WallLeft", new Vector3(-560f, 20f, 0f), new Vector3(40f, 1080f, 60f), Surface(0.3f, 0.3f));
        AddBox("WallRight", new Vector3(560f, 20f, 0f), new Vector3(40f, 1080f, 60f), Surface(0.3f, 0.3f));
        AddBox("Roof", new Vector3(0f, 540f, 0f), new Vector3(1160f, 40f, 60f), Surface(0.3f, 0.3f));
        AddBox("Floor", new Vector3(0f, -480f, 0f), new Vector3(1160f, 40f, 60f), Surface(0.2f, 0.5f));
        for (int i = 0; i < 5; i++)
        {
            var launcher = new Node($"Launcher{i}");
            launcher.SetParent(Board, keepWorld: false);
            // Off the pins' columns, so that no shot falls dead centre onto a pin.
            launcher.LocalPosition = new Vector3(-207.3f + i * 103.1f, 480f, 0f);
            _launchers.Add(launcher);
        }
        _poolNode = new Node("Pool");
        _poolNode.SetParent(Board, keepWorld: false);
        _poolNode.LocalPosition = new Vector3(3000f, 3000f, 0f);
        for (int i = 0; i < balls; i++)
        {
            var ball = new Node($"Ball{i}");
            ball.SetParent(_poolNode, keepWorld: false);
            var collider = ball.AddComponent<SphereCollider>();
            collider.radius = BallRadius;
            collider.material = Surface(0.5f, 0.2f);
            var body = ball.AddComponent<DetfixPhysicsSphereEntity>();
            body.rootInScaled = true;
            body.useSingleGravity = true;
            body.customGroupType = DetfixPhysicsOptions.DetfixCollisionGroupType.PinkoBallGroup;
            _balls.Add(body);
            GiveBack(body);
        }

        var entities = Board.GetComponentsInChildren<DetfixPhysicsBaseEntity>();
        for (int i = 0; i < entities.Count; i++)
        {
            entities[i].Init();
        }
    }

    public Node Root { get; }

    public Node Board { get; }

    /// <summary>Every ball, in the order made.</summary>
    public IReadOnlyList<DetfixPhysicsSphereEntity> Balls => _balls;

    /// <summary>Balls waiting in the pool; the last is fired next.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Fires the last pooled ball from a launcher with a downward shot force, as a board's shot does.</summary>
    public DetfixPhysicsSphereEntity Fire(int launcher, int shotForce)
    {
        var ball = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        Fire(ball, launcher, shotForce);
        return ball;
    }

    /// <summary>Fires a given pooled ball.</summary>
    public void Fire(DetfixPhysicsSphereEntity ball, int launcher, int shotForce)
    {
        _pool.Remove(ball);
        var node = ball.Node;
        node.SetParent(_launchers[launcher], keepWorld: false);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = Vector3.One;
        node.Rotation = Quaternion.Identity;
        ball.SetActivity(true);
        ball.ApplySingleGravity(FlightGravityScale);
        ball.canUpdatePos = true;
        ball.ResetData();
        ball.AddForce(new Vector3(0f, -shotForce, 0f));
    }

    /// <summary>Puts a ball back in the pool, asleep, without own gravity and no longer moving its node.</summary>
    public void GiveBack(DetfixPhysicsSphereEntity ball)
    {
        var node = ball.Node;
        node.SetParent(_poolNode, keepWorld: false);
        node.LocalPosition = Vector3.Zero;
        node.LocalRotation = Quaternion.Identity;
        ball.SyncPhyTransformWithSceneTransform();
        ball.ApplySingleGravity(0);
        ball.canUpdatePos = false;
        ball.SetActivity(false);
        if (!_pool.Contains(ball))
        {
            _pool.Add(ball);
        }
    }

    /// <summary>One physics step of the one space.</summary>
    public static void Step() => DetfixPhysicsManager.Instance.Update();

    /// <summary>The raw position and orientation of a ball's body.</summary>
    public static (FixedVector3 Position, FixedQuaternion Orientation) PoseOf(DetfixPhysicsBaseEntity ball)
    {
        var body = ball.PhyEntity ?? throw new InvalidOperationException("The ball has no body.");
        return (body.Position, body.Orientation);
    }

    void AddSphere(string name, Vector3 position, float radius, PhysicMaterial surface)
    {
        var node = new Node(name);
        node.SetParent(Board, keepWorld: false);
        node.LocalPosition = position;
        var collider = node.AddComponent<SphereCollider>();
        collider.radius = radius;
        collider.material = surface;
        var body = node.AddComponent<DetfixPhysicsSphereEntity>();
        body.isStatic = true;
        body.rootInScaled = true;
    }

    void AddBox(string name, Vector3 position, Vector3 size, PhysicMaterial surface)
    {
        var node = new Node(name);
        node.SetParent(Board, keepWorld: false);
        node.LocalPosition = position;
        var collider = node.AddComponent<BoxCollider>();
        collider.size = size;
        collider.material = surface;
        var body = node.AddComponent<DetfixPhysicsBoxEntity>();
        body.isStatic = true;
        body.rootInScaled = true;
    }

    static PhysicMaterial Surface(float bounciness, float friction) => new()
    {
        bounciness = bounciness,
        staticFriction = friction,
        dynamicFriction = friction,
    };
}
