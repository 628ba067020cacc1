using System.Numerics;
using Host.App;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.BallDrop;

/// <summary>
/// The newer ball-drop board. It owns a pool of balls made from its template, sets up the physics
/// of its whole node tree at its first frame, steps the shared physics space once per engine fixed
/// step while it lives, fires balls along the ways the scripts give, keeps the recharge power and
/// counts the balls of the current game. The order of every set-up step feeds the stored shot
/// tables: keep it. Main thread only; the balls' landings reach it from inside the physics step.
/// </summary>
[ScriptVisible]
public sealed class PlinkoBallManager : SceneSingleton<PlinkoBallManager>, IPlinkoShotBoard
{
    /// <summary>What the board's effect state reports; this board never leaves EnterGame.</summary>
    public enum EffectType
    {
        EnterGame = 1,
        EnterSpecialState = 2,
    }

    /// <summary>The own-gravity scale of a ball in flight.</summary>
    public const int FlightGravityScale = 135;

    /// <summary>Seconds of game time per engine fixed step while a board lives.</summary>
    public const float BoardFixedStep = 0.02f;

    /// <summary>The fixed step the physics options go back to when the board goes.</summary>
    public const float IdleFixedStep = 0.01f;

    /// <summary>Raised with "OnBallDownOver" and the landed ball's node.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onBallDownOver;

    /// <summary>Balls in the pool.</summary>
    public static int CacheBallCount = 100;

    [TemplateField]
    public int unitRechargeValue = 25;

    [TemplateField]
    public Node? PlinkoBallPre;

    [TemplateField]
    public PlinkoBallRechargeNode? rechargeNode;

    [TemplateField]
    public List<Node> shotPosList = new();

    // The scripts reach these three through their members, not as fields.
    [ScriptHidden]
    public int curGameBallNum;

    [ScriptHidden]
    public int rechargePower;

    [ScriptHidden]
    public bool canRecharge = true;

    /// <summary>A flag for the scripts; the board never reads it.</summary>
    public bool canShot = true;

    [ScriptHidden]
    public readonly List<Node> ballGoPool = new(CacheBallCount);

    [ScriptHidden]
    public Node? ballPoolTF;

    [ScriptHidden]
    public int ballNum;

    /// <summary>No role on this board.</summary>
    [TemplateField]
    public Animation? _animator;

    [ScriptHidden]
    public string specialAnimBoolKey = "inSpecial";

    [ScriptHidden]
    public EffectType curEffectState = EffectType.EnterGame;

    // Set when another board already steps the shared space: this one then touches nothing.
    bool _refused;
    bool _setUp;
    long _physicsSteps;

    /// <summary>Physics steps this board has taken; a ball's flight is measured in them.</summary>
    [ScriptHidden]
    public long PhysicsSteps => _physicsSteps;

    /// <summary>Game time as the fixed steps count it: steps × 0.02 s. Where a frame fell does not enter.</summary>
    [ScriptHidden]
    public float PhysicsTime => StepsToSeconds(_physicsSteps);

    /// <summary>Reads the recharge power; a write stores the value as it is, with no clamp and no redraw.</summary>
    public int RechargePower
    {
        get => rechargePower;
        set => rechargePower = value;
    }

    public bool CanRecharge => canRecharge;

    /// <summary>Has no effect.</summary>
    public override void Initialize()
    {
    }

    /// <summary>
    /// Creation step: registration, the board's fixed step in the physics options, the shared
    /// manager with the engine's float physics off, and a broad-phase tree that is refitted but
    /// never rebuilt (a rebuild would change the pair order the tables were recorded with).
    /// </summary>
    public override void OnCreated()
    {
        if (IsValid && !ReferenceEquals(Instance, this))
        {
            EngineLog.Warning($"PlinkoBallManager: a board is already up; the second one, '{Node.Name}', removes itself.");
        }
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        var manager = DetfixPhysicsManager.Instance;
        if (!manager.TryClaimSpace(this))
        {
            _refused = true;
            EngineLog.Warning($"PlinkoBallManager: another board already steps the physics; '{Node.Name}' stays idle.");
            return;
        }
        DetfixPhysicsOptions.FixedUpdateDuration = BoardFixedStep;
        manager.CloseEnginePhysics();
        if (manager.Space is { } space)
        {
            space.BroadPhase.noReconstructNodeTree = true;
        }
        ColorGameDataGenerater.Instance?.PauseRunData();
    }

    /// <summary>Destruction step: the physics options, the registration, the engine's fixed step and physics are put back.</summary>
    [ScriptHidden]
    public override void OnDestroyed()
    {
        if (_refused || !ReferenceEquals(Instance, this))
        {
            base.OnDestroyed();
            return;
        }
        DetfixPhysicsOptions.FixedUpdateDuration = IdleFixedStep;
        base.OnDestroyed();
        var manager = DetfixPhysicsManager.Instance;
        if (_setUp)
        {
            manager.RevertDetfixFixedUpdateDuration();
        }
        manager.OpenEnginePhysics();
        manager.ReleaseSpace(this);
        ColorGameDataGenerater.Instance?.ContinueRunData();
    }

    /// <summary>First frame, after the creation steps: the engine's fixed step, the pool, then every body of the tree set up in tree order.</summary>
    protected override void Start()
    {
        if (_refused)
        {
            return;
        }
        DetfixPhysicsManager.Instance.ApplyDetfixFixedUpdateDuration();
        _setUp = true;
        ballPoolTF = Node.FindChild("Pool");
        if (ballPoolTF is null)
        {
            EngineLog.Error($"PlinkoBallManager: '{Node.Name}' has no child \"Pool\"; the board has no balls.");
        }
        else if (PlinkoBallPre is null)
        {
            EngineLog.Error($"PlinkoBallManager: '{Node.Name}' has no ball template; the board has no balls.");
        }
        else
        {
            for (int i = 0; i < CacheBallCount; i++)
            {
                GiveBackBall(Node.Instantiate(PlinkoBallPre, ballPoolTF, keepWorld: false));
            }
        }
        // Active nodes only, a node's components before its children: this is the space's body order.
        var bodies = Node.GetComponentsInChildren<DetfixPhysicsBaseEntity>();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Init();
        }
    }

    /// <summary>Each engine fixed step: one step of the physics space.</summary>
    protected override void FixedUpdate()
    {
        if (_refused || !_setUp)
        {
            return;
        }
        // Counted before the step, so a contact of the first step after a shot is one step into the flight.
        _physicsSteps++;
        DetfixPhysicsManager.Instance.Update();
    }

    // ---- Shots -------------------------------------------------------------------------------

    /// <summary>The game's shot: down at shotForce, the side force kept for the first side-force node, the expected key and the scripts' number.</summary>
    public Node ShotPlinkoBallWithParam(Node launcher, int shotForce, int centerNodeForceDir, int centerNodeForceStrength, string shotDataStr, int rewardData)
    {
        var item = ShotCore(launcher, DownForce(shotForce));
        item.shotDataStr = shotDataStr ?? string.Empty;
        item.SetParams(centerNodeForceDir, centerNodeForceStrength);
        item.rewardNum = rewardData;
        return item.Node;
    }

    /// <summary>A shot from a launcher node with no expected key and no number.</summary>
    public PlinkoBallItem ShotPlinkoBallWithParamAndRe(Node launcher, int shotForce, int centerNodeForceDir, int centerNodeForceStrength)
    {
        var item = ShotCore(launcher, DownForce(shotForce));
        item.SetParams(centerNodeForceDir, centerNodeForceStrength);
        return item;
    }

    /// <summary>A shot from the launcher of that index; the record keeps the index and the force.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No launcher has that index; nothing changed.</exception>
    public PlinkoBallItem ShotPlinkoBallWithParamAndRe(int shotPosIndex, int shotForce, int centerNodeForceDir, int centerNodeForceStrength, string shotDataStr)
    {
        if ((uint)shotPosIndex >= (uint)shotPosList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(shotPosIndex), shotPosIndex, $"The board has {shotPosList.Count} launchers.");
        }
        var item = ShotCore(shotPosList[shotPosIndex], DownForce(shotForce));
        item.shotDataStr = shotDataStr ?? string.Empty;
        item.dataS.shotMachineId = shotPosIndex;
        item.dataS.shotForce = shotForce;
        item.SetParams(centerNodeForceDir, centerNodeForceStrength);
        return item;
    }

    /// <summary>Puts a ball back in the pool: asleep at the pool node with no own gravity, its node no longer following the body.</summary>
    public void GiveBackBall(Node ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        ball.SetParent(ballPoolTF, keepWorld: false);
        ball.LocalPosition = Vector3.Zero;
        ball.LocalRotation = Quaternion.Identity;
        var body = ball.GetComponent<DetfixPhysicsSphereEntity>();
        if (body is not null)
        {
            body.SyncPhyTransformWithSceneTransform();
            body.ApplySingleGravity(0);
            body.canUpdatePos = false;
            body.keepPoseOnTrigger = false;
            body.SetActivity(false);
        }
        // A ball handed back twice (a script's RecycleItem after a landing) is pooled once.
        if (!ballGoPool.Contains(ball))
        {
            ballGoPool.Add(ball);
        }
    }

    // ---- Game state --------------------------------------------------------------------------

    public int GetCurGameBallNum() => curGameBallNum;

    public void SetCurGameBallNum(int tarNum) => curGameBallNum = tarNum;

    public void SetUnitRechargeValue(int value) => unitRechargeValue = value;

    public void AddRechargePower(int addValue)
    {
        rechargePower = Math.Clamp(rechargePower + addValue, 0, 100);
        RedrawRecharge();
    }

    public void SetRechargeValue(int tarValue)
    {
        rechargePower = Math.Clamp(tarValue, 0, 100);
        RedrawRecharge();
    }

    public void SetCanRechargeState(bool value) => canRecharge = value;

    /// <summary>True while any ball is out of the pool, also one only waiting for its recycle time.</summary>
    public bool HasRunningBall() => ballGoPool.Count < CacheBallCount;

    /// <summary>
    /// Every set-up body re-reads its pose from its node, so moved board nodes take effect; then
    /// <see cref="canShot"/>. Balls in flight are left alone: a float round trip of their pose
    /// would change where they land.
    /// </summary>
    public void TriggerStaticObjPosUpdate()
    {
        DetfixPhysicsBaseEntity.RaiseUpdatePhysicsPositionTrigger();
        canShot = true;
    }

    public EffectType GetCurEffectState() => curEffectState;

    /// <summary>Has no effect on this board.</summary>
    public void PlayPlinkoBallEffect(EffectType effectType)
    {
    }

    internal static void RaiseBallDownOver(Node ball) => onBallDownOver?.Invoke("OnBallDownOver", ball);

    internal static float StepsToSeconds(long steps) => (float)(steps * (double)BoardFixedStep);

    // ---- The tool's view ---------------------------------------------------------------------

    int IPlinkoShotBoard.LauncherCount => shotPosList.Count;

    bool IPlinkoShotBoard.HasFreeBall => ballGoPool.Count > 0;

    void IPlinkoShotBoard.ClearRecharge()
    {
        rechargePower = 0;
        if (rechargeNode is not null)
        {
            if (rechargeNode.firstRingSp is not null)
            {
                rechargeNode.firstRingSp.fillAmount = 0f;
            }
            if (rechargeNode.secondRingSp is not null)
            {
                rechargeNode.secondRingSp.fillAmount = 0f;
            }
        }
    }

    PlinkoBallItem IPlinkoShotBoard.ShotFromLauncher(int launcher, int shotForce, int forceDir, int forceStrength) =>
        ShotPlinkoBallWithParamAndRe(shotPosList[launcher], shotForce, forceDir, forceStrength);

    PlinkoBallItem IPlinkoShotBoard.ShotFromIndex(int launcher, int shotForce, int forceDir, int forceStrength, string shotDataStr) =>
        ShotPlinkoBallWithParamAndRe(launcher, shotForce, forceDir, forceStrength, shotDataStr);

    // The engine's down vector times the force, as floats: the impulse is then exactly (0, -100·force, 0).
    static Vector3 DownForce(int shotForce) => new Vector3(0f, -1f, 0f) * shotForce;

    void RedrawRecharge() => rechargeNode?.UpdateRechargeState();

    PlinkoBallItem ShotCore(Node launcher, Vector3 force)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        if (ballGoPool.Count == 0)
        {
            throw new InvalidOperationException($"PlinkoBallManager: all {CacheBallCount} balls are in flight.");
        }
        var ball = ballGoPool[^1];
        var item = ball.GetComponent<PlinkoBallItem>()
            ?? throw new InvalidOperationException($"PlinkoBallManager: the ball '{ball.Name}' has no PlinkoBallItem.");
        ballGoPool.RemoveAt(ballGoPool.Count - 1);
        ball.SetParent(launcher, keepWorld: false);
        ballNum++;
        ball.Name = "PlinkoBall" + ballNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ball.LocalPosition = Vector3.Zero;
        ball.LocalScale = Vector3.One;
        ball.Rotation = Quaternion.Identity;
        var body = item.Entity;
        if (body is not null)
        {
            body.SetActivity(true);
            body.ApplySingleGravity(FlightGravityScale);
            body.canUpdatePos = true;
            body.keepPoseOnTrigger = true;
            body.ResetData();
        }
        item.ResetData();
        body?.AddForce(force);
        return item;
    }
}
