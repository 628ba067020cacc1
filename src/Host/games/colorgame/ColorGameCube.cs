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

    /// <summary>The six colours in their pairing order: each even place and the next are opposites.</summary>
    public static readonly string[] Colours = ["red", "white", "blue", "yellow", "green", "pink"];

    // Each row: the colours the turned model shows at face 3, face 1 and face 2, and the turn
    // (Euler degrees) of the model. Four rows match any colour at any of the three places.
    static readonly (string Key0, string Key1, string Key2, Vector3 Turn)[] ColourTurns =
    [
        ("yellow", "white", "pink", new(0, 0, 0)),
        ("pink", "white", "blue", new(0, 0, 90)),
        ("blue", "white", "green", new(0, 0, 180)),
        ("green", "white", "yellow", new(0, 0, 270)),
        ("yellow", "green", "white", new(0, 90, 0)),
        ("pink", "yellow", "white", new(0, 90, 90)),
        ("blue", "pink", "white", new(0, 90, 180)),
        ("green", "blue", "white", new(0, 90, 270)),
        ("yellow", "red", "green", new(0, 180, 0)),
        ("pink", "red", "yellow", new(0, 180, 90)),
        ("blue", "red", "pink", new(0, 180, 180)),
        ("green", "red", "blue", new(0, 180, 270)),
        ("yellow", "pink", "red", new(0, 270, 0)),
        ("pink", "blue", "red", new(0, 270, 90)),
        ("blue", "green", "red", new(0, 270, 180)),
        ("green", "yellow", "red", new(0, 270, 270)),
        ("red", "yellow", "pink", new(90, 0, 0)),
        ("red", "pink", "blue", new(90, 0, 90)),
        ("red", "blue", "green", new(90, 0, 180)),
        ("red", "green", "yellow", new(90, 0, 270)),
        ("white", "blue", "pink", new(270, 0, 0)),
        ("white", "green", "blue", new(270, 0, 90)),
        ("white", "yellow", "green", new(270, 0, 180)),
        ("white", "pink", "yellow", new(270, 0, 270)),
    ];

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

    /// <summary>
    /// Turns the inner model so the face <paramref name="topPanel"/> shows <paramref name="colour"/>.
    /// A face past 3 is opposite face topPanel − 3, so it needs the opposite colour there. A face
    /// outside 1..6 leaves the model as it is.
    /// </summary>
    public void ResetCubeModel(string colour, int topPanel)
    {
        if (topPanel < 1 || topPanel > 6)
        {
            EngineLog.Warning($"Die {Node.Name}: no face {topPanel}; its colours stay as they are.");
            return;
        }
        if (topPanel > 3)
        {
            colour = GetAcrossColor(colour);
        }
        if (childModel is not null)
        {
            childModel.LocalRotation = GetColorRotation(colour, topPanel);
        }
    }

    /// <summary>One of the four turns that show <paramref name="colour"/> at face <paramref name="topPanel"/> (1..3, or its opposite), drawn at random; the identity for an unknown colour.</summary>
    public Quaternion GetColorRotation(string colour, int topPanel)
    {
        int place = ((topPanel % 3) + 3) % 3;
        Span<int> rows = stackalloc int[4];
        int found = 0;
        for (int i = 0; i < ColourTurns.Length && found < rows.Length; i++)
        {
            var row = ColourTurns[i];
            string key = place == 0 ? row.Key0 : place == 1 ? row.Key1 : row.Key2;
            if (string.Equals(key, colour, StringComparison.Ordinal))
            {
                rows[found++] = i;
            }
        }
        if (found == 0)
        {
            return Quaternion.Identity;
        }
        return EulerMath.FromEuler(ColourTurns[rows[EngineRandom.Range(0, found)]].Turn);
    }

    /// <summary>The colour on the opposite face, or the empty text for a name that is none of the six.</summary>
    public string GetAcrossColor(string colour)
    {
        int index = Array.IndexOf(Colours, colour);
        if (index < 0)
        {
            return string.Empty;
        }
        return Colours[index % 2 == 0 ? index + 1 : index - 1];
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
