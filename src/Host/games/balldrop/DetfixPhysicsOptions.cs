using Platform.FixedPhysics;

namespace Host.Games.BallDrop;

/// <summary>
/// The ball-drop physics settings. Every value and the order in which they are set feed the
/// stored shot tables; the static constructor sets them in exactly the order the tables were
/// recorded with.
/// </summary>
public static class DetfixPhysicsOptions
{
    /// <summary>The collision group a body names.</summary>
    public enum DetfixCollisionGroupType
    {
        Empty = 0,
        PinkoBallGroup = 1,
    }

    /// <summary>The factor from a host force to the impulse given to a body.</summary>
    public const int impluseTimeFactor = 100;

    /// <summary>The group of the balls: two of its bodies are never paired.</summary>
    public static readonly CollisionGroup PinkoBallGroup;

    public static readonly CollisionGroupPair pinkoBall_pinkoBall;

    /// <summary>The bounciness threshold handed to the engine: 0 (see the constructor).</summary>
    public static readonly Fixed64 BouncinessVelocityThreshold;

    /// <summary>The largest mass or gravity scale a body accepts.</summary>
    public static readonly int maxCalNum;

    static readonly float gravityScale;
    static readonly FixedVector3 earthGravity;
    static readonly FixedVector3 zeroGravity;
    static readonly Fixed64 bouncinessVelocityThreshold;
    static readonly Fixed64 timeStepDuration;
    static float fixedUpdateDuration;

    // The order below is the order the shot tables were recorded with. Note step 4: the public
    // threshold copies the private one while that is still 0, so the engine gets 0, not 0.1, and
    // every approaching contact bounces. The tables rely on it; keep it.
    static DetfixPhysicsOptions()
    {
        PinkoBallGroup = new CollisionGroup();
        pinkoBall_pinkoBall = new CollisionGroupPair(PinkoBallGroup, PinkoBallGroup);
        gravityScale = 20.0f;
        earthGravity = new FixedVector3(Fixed64.FromInt(0), Fixed64.FromFloatDirect(-9.81f), Fixed64.FromInt(0));
        zeroGravity = new FixedVector3(Fixed64.FromInt(0), Fixed64.FromInt(0), Fixed64.FromInt(0));
        BouncinessVelocityThreshold = bouncinessVelocityThreshold;
        bouncinessVelocityThreshold = Fixed64.FromDecimal(0.1m);
        timeStepDuration = Fixed64.FromDecimal(0.016m);
        fixedUpdateDuration = 0.01f;
        maxCalNum = 1000;
    }

    public static float GravityScale => gravityScale;

    /// <summary>Earth gravity, (0, −9.81, 0).</summary>
    public static FixedVector3 GravityV3 => earthGravity;

    public static FixedVector3 ZeroGravity => zeroGravity;

    /// <summary>Simulated seconds per physics step: 0.016 (raw 68719476).</summary>
    public static Fixed64 TimeStepDuration => timeStepDuration;

    /// <summary>Seconds of game time per engine fixed step while a board lives.</summary>
    public static float FixedUpdateDuration
    {
        get => fixedUpdateDuration;
        set => fixedUpdateDuration = value;
    }

    public static int ImpluseTimeFactor => impluseTimeFactor;

    /// <summary>The group of a group type: the ball group for PinkoBallGroup, none for anything else.</summary>
    public static CollisionGroup? GetCollisionGroupByType(DetfixCollisionGroupType type) =>
        type == DetfixCollisionGroupType.PinkoBallGroup ? PinkoBallGroup : null;
}
