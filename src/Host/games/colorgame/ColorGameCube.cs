using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// One die of a dice scene: its throw, its rest and flat tests, the face on top and the contact
/// flag that the recorder collects each frame. The die node carries a box collider and the body;
/// six trigger markers named "1" to "6" sit on its faces (n opposite n + 3), and the inner model
/// <see cref="childModel"/> carries the colours. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class ColorGameCube : Behaviour, ICollisionReceiver
{
    // Contacts closer together than this (game seconds) count once.
    const float ContactInterval = 0.2f;

    // The flat test's ray reaches this far above the die.
    const float FlatRayLength = 100f;

    /// <summary>The die's body, fetched from its own node when the die is created.</summary>
    public RigidBody? rigidbody;

    /// <summary>The local position a throw starts from.</summary>
    public Vector3 OriginPos;

    /// <summary>Game time of the last counted contact; 0 while none was. Kept across throws.</summary>
    public float eventTimeLimit;

    /// <summary>The inner coloured model, turned to re-skin the die.</summary>
    [TemplateField]
    public Node? childModel;

    /// <summary>A contact was counted since the last recorded frame.</summary>
    public bool isCollision;

    /// <summary>The body, fetched again when it went missing.</summary>
    public RigidBody? _Rigidbody
    {
        get
        {
            if (rigidbody is null || EngineObject.IsNone(rigidbody))
            {
                rigidbody = GetComponent<RigidBody>();
            }
            return rigidbody;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        rigidbody = GetComponent<RigidBody>();
    }

    /// <summary>Gravity off, back at the origin and untilted; the velocities are left as they are.</summary>
    public void ResetToOrigin()
    {
        var body = _Rigidbody;
        if (body is not null)
        {
            body.useGravity = false;
        }
        Node.LocalPosition = OriginPos;
        Node.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Stops the die dead where it is: both velocities zero, gravity off.</summary>
    internal void Freeze()
    {
        var body = _Rigidbody;
        if (body is not null)
        {
            body.useGravity = false;
            body.Sleep();
        }
    }

    /// <summary>Gravity on, then the throw.</summary>
    public void StartGame(Vector3 force)
    {
        var body = _Rigidbody;
        if (body is not null)
        {
            body.useGravity = true;
        }
        AddForce(force);
    }

    /// <summary>An impulse of twice <paramref name="force"/>.</summary>
    public void AddForce(Vector3 force) => _Rigidbody?.AddForce(force * 2, ForceMode.Impulse);

    /// <summary>At rest: the body's linear velocity is exactly zero (the physics zeroes it when the body sleeps).</summary>
    public bool IsStopped()
    {
        var body = _Rigidbody;
        return body is not null && body.velocity.Length() <= 0;
    }

    public bool IsCorrectEnd() => IsStopped() && GetEndAngle() == 90;

    /// <summary>90 when a face marker lies straight above the die's centre, else 0.</summary>
    public int GetEndAngle()
    {
        var position = Node.Position;
        if (!PhysicsWorld.Raycast(position, Vector3.UnitY, out var hit, FlatRayLength))
        {
            return 0;
        }
        var v = position - hit.node.Position;
        float forward = Angle(Vector3.UnitZ, v);
        float up = Angle(Vector3.UnitY, v);
        return forward >= 89.5f && forward <= 90.5f && up >= 179.5f && up <= 180f ? 90 : 0;
    }

    /// <summary>The number of the face marker above the die, or −1 when none is (or its name is no number).</summary>
    public int GetEndTopPanel()
    {
        if (!PhysicsWorld.Raycast(Node.Position, Vector3.UnitY, out var hit))
        {
            return -1;
        }
        var name = hit.node.Name;
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int face))
        {
            EngineLog.Error($"The marker above die {Node.Name} is named \"{name}\", not a face number.");
            return -1;
        }
        return face;
    }

    /// <summary>Puts the die at a recorded local pose.</summary>
    public void DoReAni(Vector3 position, Quaternion rotation)
    {
        Node.LocalPosition = position;
        Node.LocalRotation = rotation;
    }

    /// <inheritdoc/>
    [ScriptHidden]
    public void OnCollisionEnter(Collision collision)
    {
        switch (collision.node.Name)
        {
            case "leftObj":
            case "midObj":
            case "rightObj":
            case "Floor":
                CountContact(Time.FixedTime);
                break;
        }
    }

    /// <summary>Counts a contact at game time <paramref name="now"/> unless one was counted within the last 0.2 s.</summary>
    internal void CountContact(float now)
    {
        if (eventTimeLimit == 0 || now - eventTimeLimit > ContactInterval)
        {
            isCollision = true;
            eventTimeLimit = now;
        }
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0;
        }
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
