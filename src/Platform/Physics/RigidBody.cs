using System.Numerics;
using Platform.Engine;

namespace Platform.Physics;

/// <summary>
/// A float rigid body on its node: the node's colliders, and those of child nodes without a body
/// of their own, move with it. Dynamic bodies fall and are pushed; kinematic ones follow their
/// node and push the dynamic ones. A body on an inactive node leaves the simulation and keeps its
/// velocities for when it comes back. Main thread only.
/// </summary>
public sealed class RigidBody : Component
{
    Vector3 _velocity;
    Vector3 _angularVelocity;
    float _mass = 1;

    [TemplateField]
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
            }
            _mass = value;
            PhysicsWorld.MarkAttachmentsDirty();
        }
    }

    /// <summary>Linear damping per second.</summary>
    [TemplateField]
    public float drag;

    /// <summary>Angular damping per second.</summary>
    [TemplateField]
    public float angularDrag = 0.05f;

    [TemplateField]
    public bool useGravity = true;

    /// <summary>Moved only by its node; pushes dynamic bodies with the velocity of that motion.</summary>
    [TemplateField]
    public bool isKinematic;

    /// <summary>World linear velocity. Setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it wakes the body.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    internal bool Asleep;

    /// <summary>Faster than the sleep thresholds at the end of the last step.</summary>
    internal bool Restless = true;
    internal float QuietTime;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 Position;
    internal Quaternion Rotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasWritten;
    internal Vector3 InverseInertiaLocal;

    /// <summary>The inverse inertia tensor in world axes applied to a world vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 world)
    {
        if (isKinematic)
        {
            return Vector3.Zero;
        }
        var local = Vector3.Transform(world, Quaternion.Conjugate(Rotation)) * InverseInertiaLocal;
        return Vector3.Transform(local, Rotation);
    }

    internal float InverseMass => isKinematic ? 0 : 1 / _mass;

    internal ref Vector3 Velocity => ref _velocity;

    internal ref Vector3 AngularVelocity => ref _angularVelocity;

    public bool IsSleeping() => Asleep;

    /// <summary>Puts the body to rest at once: both velocities become exactly zero.</summary>
    public void Sleep()
    {
        Asleep = true;
        Restless = false;
        QuietTime = 0;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        Asleep = false;
        QuietTime = 0;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            default:
                PendingForce += force;
                break;
        }
        WakeUp();
    }

    /// <summary>Adds an angular impulse (world torque times a step) to the spin.</summary>
    public void AddTorqueImpulse(Vector3 impulse)
    {
        if (isKinematic)
        {
            return;
        }
        _angularVelocity += ApplyInverseInertia(impulse);
        WakeUp();
    }

    internal override void Activate()
    {
        base.Activate();
        PhysicsWorld.AddBody(this);
    }

    internal override void Deactivate()
    {
        PhysicsWorld.RemoveBody(this);
        base.Deactivate();
    }
}
