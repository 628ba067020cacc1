using Platform.Engine;

namespace Platform.FixedPhysics;

/// <summary>
/// A rigid body of the fixed-point engine: a shape with a pose, either kinematic (no mass: nothing
/// but its own velocity moves it) or dynamic (a mass, pushed by gravity, impulses and contacts).
/// Main thread only.
/// </summary>
public abstract class FixedBody
{
    FixedVector3 _position;
    FixedQuaternion _orientation = FixedQuaternion.Identity;
    FixedMaterial _material = new();
    bool _rotationDirty = true;
    bool _boundsDirty = true;
    FixedMatrix3x3 _rotation;
    BoundingBox _shapeBounds;

    // The space's bookkeeping for this body. Sequence orders the body among the space's bodies
    // (the order it entered); pair keys and therefore every contact's place in the solver come
    // from it, so a body's contacts are always taken in the order of the bodies it touches.
    internal uint Sequence;
    internal int Leaf = -1;
    internal BoundingBox SweptBounds;
    internal Fixed64 TimeOfImpact;
    internal FixedMatrix3x3 InverseInertiaWorld;

    internal FixedVector3 LinearVelocityField;
    internal FixedVector3 AngularVelocityField;

    /// <summary>A kinematic body on its space's list of bodies to look at next step (placed, or moving).</summary>
    internal bool Watched;

    /// <summary>Where the body stood before the last step moved it (or where it was last placed).</summary>
    internal FixedVector3 PreviousPosition;

    protected FixedBody(FixedVector3 position)
    {
        _position = position;
        PreviousPosition = position;
        Mass = Fixed64.Zero;
        InverseMass = Fixed64.Zero;
    }

    protected FixedBody(FixedVector3 position, Fixed64 mass)
        : this(position)
    {
        if (mass <= Fixed64.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(mass), "A dynamic body needs a positive mass.");
        }
        IsDynamic = true;
        Mass = mass;
        InverseMass = Fixed64.One / mass;
    }

    /// <summary>True for a body with mass; false for a kinematic one.</summary>
    public bool IsDynamic { get; }

    public Fixed64 Mass { get; }

    /// <summary>1 / mass, truncated; 0 for a kinematic body.</summary>
    public Fixed64 InverseMass { get; }

    /// <summary>The space the body is in, or null.</summary>
    public PhysicsSpace? Space { get; internal set; }

    /// <summary>The dynamic body's island while it is in a space; null otherwise and for kinematic bodies.</summary>
    public SimulationIsland? Island { get; internal set; }

    /// <summary>True when the body is dynamic and its island is active: the bodies a step moves.</summary>
    internal bool IsActiveDynamic => IsDynamic && Island is { IsActive: true };

    public FixedVector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            PreviousPosition = value;
            _boundsDirty = true;
            WatchIfKinematic();
        }
    }

    public FixedQuaternion Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            _rotationDirty = true;
            _boundsDirty = true;
            WatchIfKinematic();
        }
    }

    public FixedVector3 LinearVelocity
    {
        get => LinearVelocityField;
        set
        {
            LinearVelocityField = value;
            WatchIfKinematic();
        }
    }

    public FixedVector3 AngularVelocity
    {
        get => AngularVelocityField;
        set
        {
            AngularVelocityField = value;
            WatchIfKinematic();
        }
    }

    /// <summary>Mass × velocity; a write sets the velocity of a dynamic body and is ignored by a kinematic one.</summary>
    public FixedVector3 LinearMomentum
    {
        get => LinearVelocityField * Mass;
        set
        {
            if (IsDynamic)
            {
                LinearVelocityField = value * InverseMass;
            }
        }
    }

    /// <summary>Inertia × angular velocity in world axes; a write sets the angular velocity of a dynamic body.</summary>
    public FixedVector3 AngularMomentum
    {
        get
        {
            var rotation = Rotation;
            var local = rotation.TransformTransposed(AngularVelocityField);
            return rotation.Transform(FixedVector3.Scale(local, LocalInertia));
        }
        set
        {
            if (IsDynamic)
            {
                var rotation = Rotation;
                var local = rotation.TransformTransposed(value);
                AngularVelocityField = rotation.Transform(FixedVector3.Scale(local, LocalInverseInertia));
            }
        }
    }

    /// <summary>Once set, the body falls with this gravity instead of its space's; null goes back to the space's.</summary>
    public FixedVector3? PersonalGravity { get; set; }

    /// <summary>The body's own surface; a new body gets a fresh default material.</summary>
    public FixedMaterial Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    public CollisionRule PersonalCollisionRule { get; set; }

    public CollisionGroup? CollisionGroup { get; set; }

    /// <summary>The scene node the body was made from; the host sets it once, right after making the body.</summary>
    public Node? SceneNode { get; private set; }

    /// <summary>Raised in the position stage of each step that moves the body.</summary>
    public event PoseUpdatedHandler? PoseUpdated;

    /// <summary>Raised after the position stage when one of the body's pairs gains a contact.</summary>
    public event ContactCreatedHandler? ContactCreated;

    /// <summary>Raised after the position stage when one of the body's pairs loses its contact.</summary>
    public event CollisionEndedHandler? CollisionEnded;

    /// <summary>Links the body to its scene node; a second link replaces the first.</summary>
    public void SetSceneNode(Node? node) => SceneNode = node;

    /// <summary>Adds the impulse to the momentum at once: the velocity changes by impulse × inverse mass.</summary>
    public void ApplyLinearImpulse(in FixedVector3 impulse)
    {
        if (IsDynamic)
        {
            LinearVelocityField += impulse * InverseMass;
        }
    }

    /// <summary>A linear impulse of force × scale; a scale of 0 counts as 1.</summary>
    public void ApplyForce(in FixedVector3 force, Fixed64 scale)
    {
        ApplyLinearImpulse(force * (scale.IsZero ? Fixed64.One : scale));
    }

    /// <summary>As <see cref="ApplyForce(in FixedVector3, Fixed64)"/>, the engine vector taken by the direct route.</summary>
    public void ApplyForce(System.Numerics.Vector3 force, Fixed64 scale)
    {
        ApplyForce(new FixedVector3(Fixed64.FromFloatDirect(force.X), Fixed64.FromFloatDirect(force.Y), Fixed64.FromFloatDirect(force.Z)), scale);
    }

    /// <summary>The body's rotation as a matrix, cached until the orientation changes.</summary>
    internal FixedMatrix3x3 Rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _rotation = FixedMatrix3x3.FromRotation(_orientation);
                _rotationDirty = false;
            }
            return _rotation;
        }
    }

    /// <summary>The shape's bounds at the current pose, cached until the pose changes.</summary>
    internal BoundingBox ShapeBounds
    {
        get
        {
            if (_boundsDirty)
            {
                _shapeBounds = ComputeBounds();
                _boundsDirty = false;
            }
            return _shapeBounds;
        }
    }

    /// <summary>The principal moments of inertia in the body's axes (zero for a kinematic body).</summary>
    internal abstract FixedVector3 LocalInertia { get; }

    /// <summary>Their inverses (zero for a kinematic body).</summary>
    internal abstract FixedVector3 LocalInverseInertia { get; }

    /// <summary>Half the smallest extent of the shape: contact margins scale with it.</summary>
    internal abstract Fixed64 FeatureSize { get; }

    internal abstract BoundingBox ComputeBounds();

    /// <summary>The inverse inertia tensor in world axes at the current orientation.</summary>
    internal virtual FixedMatrix3x3 ComputeInverseInertiaWorld() => FixedMatrix3x3.RotateDiagonal(Rotation, LocalInverseInertia);

    /// <summary>True for a kinematic body with a velocity of its own.</summary>
    internal bool IsMovingKinematic => !IsDynamic && (!LinearVelocityField.IsZero || !AngularVelocityField.IsZero);

    // A step walks dynamic bodies always, kinematic ones only while they have something to do.
    void WatchIfKinematic()
    {
        if (!IsDynamic && !Watched && Space is { } space)
        {
            space.Watch(this);
        }
    }

    /// <summary>Moves the body during a step: unlike the public setter it keeps where the body came from.</summary>
    internal void Integrate(in FixedVector3 displacement, in FixedQuaternion orientation, bool rotated)
    {
        PreviousPosition = _position;
        _position += displacement;
        if (rotated)
        {
            _orientation = orientation;
            _rotationDirty = true;
        }
        _boundsDirty = true;
    }

    internal void RaisePoseUpdated() => PoseUpdated?.Invoke(this);

    internal void RaiseContactCreated(FixedBody other, in CollisionPair pair, in ContactData contact) => ContactCreated?.Invoke(this, other, pair, contact);

    internal void RaiseCollisionEnded(FixedBody other, in CollisionPair pair) => CollisionEnded?.Invoke(this, other, pair);
}
