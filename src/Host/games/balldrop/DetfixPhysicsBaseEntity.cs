using System.Numerics;
using ConversionHelper;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;

namespace Host.Games.BallDrop;

/// <summary>
/// A scene node's body in the fixed-point physics. A board builds the body once through
/// <see cref="Init"/>; from then on the body's moves reach the node after each step, and its
/// contact events are handed on. Before the body exists, forces, gravity scales and activity
/// flags wait in queues. Main thread only; the pose and contact handlers run inside the step.
/// </summary>
public abstract class DetfixPhysicsBaseEntity : Behaviour, IMessageReceiver
{
    /// <summary>Raised by a board: every set-up body re-reads its node's pose.</summary>
    public static event Action? UpdatePhysicsPositionTrigger;

    protected FixedBody? phyEntity;
    protected Vector3 cacheAddForce;
    protected readonly Queue<int> cacheGravityScale = new();

    [TemplateField]
    public float mass = 1.0f;

    /// <summary>Fall with earth gravity × <see cref="gravityScale"/> instead of the space's gravity.</summary>
    [TemplateField]
    public bool useSingleGravity;

    [TemplateField]
    public float gravityScale = 1.0f;

    /// <summary>Build a body without mass, and never copy the body's pose back to the node.</summary>
    [TemplateField]
    public bool isStatic;

    /// <summary>The body lives in the UI root's space.</summary>
    [TemplateField]
    public bool rootInScaled;

    /// <summary>Has no effect: the group comes from <see cref="customGroupType"/> alone.</summary>
    [TemplateField]
    public bool useCutsomCollsionGroup;

    [TemplateField]
    public DetfixPhysicsOptions.DetfixCollisionGroupType customGroupType;

    [TemplateField]
    public bool usePlusBouncinessScale;

    [TemplateField]
    public double plusBouncinessScale = 1.0;

    protected bool isTrigger;
    protected Vector3 center;
    protected PhysicMaterial? phyMat;
    protected readonly Queue<bool> phyEntityActivity = new();

    /// <summary>The body's contact-created event, handed on with a copy of the contact.</summary>
    public event ContactCreatedHandler? ContactCreatedNotify;

    /// <summary>The body's collision-ended event, handed on.</summary>
    public event CollisionEndedHandler? CollisionEndedNotify;

    /// <summary>Copy the body's pose to the node after each step.</summary>
    public bool canUpdatePos = true;

    /// <summary>
    /// Leave the body where it is when <see cref="UpdatePhysicsPositionTrigger"/> is raised: a
    /// board sets it on a ball in flight, whose path a float round trip of its pose would change.
    /// </summary>
    public bool keepPoseOnTrigger;

    bool _subscribed;

    public FixedBody? PhyEntity => phyEntity;

    /// <summary>Mass of a dynamic body; a write clamps to 0..maxCalNum.</summary>
    public float Mass
    {
        get => mass;
        set => mass = Math.Clamp(value, 0f, DetfixPhysicsOptions.maxCalNum);
    }

    /// <summary>Own-gravity factor; a write clamps to 0..maxCalNum.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = Math.Clamp(value, 0f, DetfixPhysicsOptions.maxCalNum);
    }

    public bool RootInScaled
    {
        get => rootInScaled;
        set => rootInScaled = value;
    }

    public bool CanUpdatePos
    {
        get => canUpdatePos;
        set => canUpdatePos = value;
    }

    /// <summary>
    /// Builds the body and puts it in the space. The steps and their order decide the simulated
    /// motion, so they stay exactly as they are; called once per component, by its board.
    /// </summary>
    public void Init()
    {
        LoadDataFromSceneCollider();
        CreateEntity();
        SetCollisionRule();
        ApplySingleGravity();
        ApplyCacheGravityScale();
        ApplyPlusBouncinessScale();
        SyncPhyTransformWithSceneTransform();
        ApplyCacheForce();
        SubcribePhyEvent();
        AddSelfToPhyWorld();
    }

    /// <summary>Reads shape, trigger flag, centre and surface from the node's collider.</summary>
    protected virtual void LoadDataFromSceneCollider()
    {
    }

    /// <summary>Makes the body from what the collider gave.</summary>
    protected virtual void CreateEntity()
    {
    }

    /// <summary>Gives a new body its back-reference to this node.</summary>
    protected void LinkBody(FixedBody body)
    {
        body.SetSceneNode(Node);
        phyEntity = body;
    }

    /// <summary>The body's mass by the decimal route; a dynamic body whose mass reads 0 would divide by zero, so it is built kinematic.</summary>
    protected Fixed64? DynamicMass()
    {
        if (isStatic)
        {
            return null;
        }
        var value = Fixed64.FromFloatDecimal(mass);
        if (value <= Fixed64.Zero)
        {
            EngineLog.Warning($"Detfix: '{Node.Name}' has mass {mass}; its body is made without mass.");
            return null;
        }
        return value;
    }

    /// <summary>The node's world position plus the collider centre, by the direct route.</summary>
    protected FixedVector3 InitialPosition()
    {
        var world = SceneSpace.PointOf(null, Node);
        return MathConverter.Convert(new Vector3(world.X + center.X, world.Y + center.Y, world.Z + center.Z));
    }

    /// <summary>The node's world rotation, by the direct route.</summary>
    protected FixedQuaternion WorldOrientation() => MathConverter.Convert(SceneSpace.RotationOf(Node));

    /// <summary>With a body: impulse 100 × the force (direct route), applied at once; without one the force waits.</summary>
    public bool AddForce(Vector3 force)
    {
        if (phyEntity is null)
        {
            cacheAddForce += force;
            return false;
        }
        var factor = Fixed64.FromInt(DetfixPhysicsOptions.impluseTimeFactor);
        var impulse = MathConverter.Convert(force);
        phyEntity.ApplyLinearImpulse(new FixedVector3(impulse.X * factor, impulse.Y * factor, impulse.Z * factor));
        return true;
    }

    public bool AddForce(float x, float y, float z) => AddForce(new Vector3(x, y, z));

    public void CacheAddForce(Vector3 force) => cacheAddForce += force;

    public void CacheAddForce(float x, float y, float z) => CacheAddForce(new Vector3(x, y, z));

    public void ApplyCacheForce()
    {
        if (cacheAddForce == Vector3.Zero)
        {
            return;
        }
        if (phyEntity is null)
        {
            EngineLog.Error("Detfix：缓存力未施加成功");
            return;
        }
        AddForce(cacheAddForce);
        cacheAddForce = Vector3.Zero;
    }

    /// <summary>With a body: the scale becomes <see cref="gravityScale"/> and sets the own gravity; without one it waits.</summary>
    public void ApplySingleGravity(int scale)
    {
        if (phyEntity is null)
        {
            cacheGravityScale.Enqueue(scale);
            return;
        }
        gravityScale = scale;
        ApplySingleGravity();
    }

    /// <summary>With a body and <see cref="useSingleGravity"/>: own gravity = earth gravity × gravityScale (decimal route).</summary>
    public void ApplySingleGravity()
    {
        if (phyEntity is null || !useSingleGravity)
        {
            return;
        }
        phyEntity.PersonalGravity = DetfixPhysicsOptions.GravityV3 * Fixed64.FromFloatDecimal(gravityScale);
    }

    public void ApplyCacheGravityScale()
    {
        while (cacheGravityScale.Count > 0)
        {
            ApplySingleGravity(cacheGravityScale.Dequeue());
        }
    }

    public void ApplyPlusBouncinessScale()
    {
        if (phyEntity is null || !usePlusBouncinessScale)
        {
            return;
        }
        var material = phyEntity.Material;
        material.Bounciness *= Fixed64.FromDoubleDecimal(plusBouncinessScale);
    }

    /// <summary>A trigger's contacts are reported but never resolved; a named group joins the body to it.</summary>
    public void SetCollisionRule()
    {
        if (phyEntity is null)
        {
            return;
        }
        phyEntity.PersonalCollisionRule = isTrigger ? CollisionRule.NoSolver : CollisionRule.Defer;
        if (customGroupType != DetfixPhysicsOptions.DetfixCollisionGroupType.Empty
            && DetfixPhysicsOptions.GetCollisionGroupByType(customGroupType) is { } group)
        {
            phyEntity.CollisionGroup = group;
        }
    }

    /// <summary>The body's pose from the node: position first, then the node's world rotation.</summary>
    public void SyncPhyTransformWithSceneTransform()
    {
        if (phyEntity is null)
        {
            return;
        }
        var root = rootInScaled ? DetfixPhysicsManager.Instance.RootTransform : null;
        var point = SceneSpace.PointOf(root, Node);
        phyEntity.Position = MathConverter.Convert(new Vector3(point.X + center.X, point.Y + center.Y, point.Z + center.Z));
        phyEntity.Orientation = WorldOrientation();
    }

    /// <summary>
    /// The node's pose from the body. Under the root only positions are subtracted, which is right
    /// while the node's parent has unit scale and no rotation relative to the root, as on the boards.
    /// </summary>
    public void SyncSceneTransformWithPhyTransform(FixedBody body)
    {
        if (phyEntity is null || isStatic || !canUpdatePos)
        {
            return;
        }
        var p = MathConverter.Convert(body.Position);
        var root = rootInScaled ? DetfixPhysicsManager.Instance.RootTransform : null;
        var parent = Node.Parent;
        if (root is not null && parent is not null)
        {
            var parentPoint = SceneSpace.PointOf(root, parent);
            Node.LocalPosition = new Vector3(p.X - parentPoint.X - center.X, p.Y - parentPoint.Y - center.Y, p.Z - parentPoint.Z - center.Z);
        }
        else
        {
            Node.Position = new Vector3(p.X - center.X, p.Y - center.Y, p.Z - center.Z);
        }
        Node.Rotation = MathConverter.Convert(body.Orientation);
    }

    public void SubcribePhyEvent()
    {
        if (phyEntity is null || _subscribed)
        {
            return;
        }
        _subscribed = true;
        phyEntity.PoseUpdated += OnPoseUpdated;
        phyEntity.ContactCreated += OnContactCreated;
        phyEntity.CollisionEnded += OnCollisionEnded;
        UpdatePhysicsPositionTrigger += OnUpdatePhysicsPositionTrigger;
    }

    public void UnSubcribePhyEvent()
    {
        if (phyEntity is null || !_subscribed)
        {
            return;
        }
        _subscribed = false;
        phyEntity.PoseUpdated -= OnPoseUpdated;
        phyEntity.ContactCreated -= OnContactCreated;
        phyEntity.CollisionEnded -= OnCollisionEnded;
        UpdatePhysicsPositionTrigger -= OnUpdatePhysicsPositionTrigger;
    }

    /// <summary>Sets the surface from the collider's material, when it has one, then puts the body in the space.</summary>
    public void AddSelfToPhyWorld()
    {
        if (phyEntity is null)
        {
            return;
        }
        if (phyMat is not null)
        {
            var material = phyEntity.Material;
            material.Bounciness = usePlusBouncinessScale
                ? Fixed64.FromDoubleDirect(plusBouncinessScale * (double)phyMat.bounciness)
                : Fixed64.FromFloatDirect(phyMat.bounciness);
            material.StaticFriction = Fixed64.FromFloatDirect(phyMat.staticFriction);
            material.KineticFriction = Fixed64.FromFloatDirect(phyMat.dynamicFriction);
        }
        DetfixPhysicsManager.Instance.AddEntityToPhyWorld(phyEntity);
    }

    public void RemoveSelfFromPhyWorld()
    {
        if (phyEntity is null)
        {
            return;
        }
        DetfixPhysicsManager.Instance.RemoveEntityFromPhyWorld(phyEntity);
    }

    /// <summary>Takes "ResetData", the message a board sends to every component of a ball at its shot.</summary>
    public bool ReceiveMessage(string message, object? argument)
    {
        if (message != "ResetData")
        {
            return false;
        }
        ResetData();
        return true;
    }

    /// <summary>Back to the node's pose with every motion cleared, then any waiting force.</summary>
    public void ResetData()
    {
        if (phyEntity is null)
        {
            return;
        }
        SyncPhyTransformWithSceneTransform();
        phyEntity.LinearVelocity = FixedVector3.Zero;
        phyEntity.AngularVelocity = FixedVector3.Zero;
        phyEntity.AngularMomentum = FixedVector3.Zero;
        phyEntity.LinearMomentum = FixedVector3.Zero;
        ApplyCacheForce();
    }

    /// <summary>Writes the body's island flag directly: false leaves the body asleep where it is.</summary>
    public void SetActivity(bool active)
    {
        if (phyEntity?.Island is { } island)
        {
            island.IsActive = active;
        }
    }

    /// <summary>As <see cref="SetActivity"/>, or, with no body or island yet, the flag waits for a later fixed step.</summary>
    public void SetActivityCompulsory(bool active)
    {
        if (phyEntity?.Island is null)
        {
            phyEntityActivity.Enqueue(active);
            return;
        }
        SetActivity(active);
    }

    public void SetIsStatic(bool value) => isStatic = value;

    /// <summary>
    /// Re-reads the pose from the node. Raised for every body at once, it also moves balls in
    /// flight through a float round trip that changes their paths: raise it only with no ball in flight.
    /// </summary>
    public void UpdateStaticPhysicsPosInRunning() => SyncPhyTransformWithSceneTransform();

    public void PrintPosInPhyWorld()
    {
        if (phyEntity is null)
        {
            EngineLog.Info($"Detfix: '{Node.Name}' has no body.");
            return;
        }
        EngineLog.Info($"Detfix: '{Node.Name}' at {phyEntity.Position}, active {phyEntity.Island?.IsActive ?? false}");
    }

    /// <summary>Raises <see cref="UpdatePhysicsPositionTrigger"/> when it has subscribers.</summary>
    internal static void RaiseUpdatePhysicsPositionTrigger() => UpdatePhysicsPositionTrigger?.Invoke();

    /// <summary>Each fixed step hands one waiting activity flag to the body (dropped while it has no island).</summary>
    protected override void FixedUpdate()
    {
        if (phyEntityActivity.Count > 0)
        {
            SetActivity(phyEntityActivity.Dequeue());
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        RemoveSelfFromPhyWorld();
        UnSubcribePhyEvent();
    }

    void OnUpdatePhysicsPositionTrigger()
    {
        if (!keepPoseOnTrigger)
        {
            UpdateStaticPhysicsPosInRunning();
        }
    }

    void OnPoseUpdated(FixedBody body) => SyncSceneTransformWithPhyTransform(body);

    void OnContactCreated(FixedBody sender, FixedBody other, CollisionPair pair, ContactData contact) =>
        ContactCreatedNotify?.Invoke(sender, other, pair, contact);

    void OnCollisionEnded(FixedBody sender, FixedBody other, CollisionPair pair) =>
        CollisionEndedNotify?.Invoke(sender, other, pair);
}
