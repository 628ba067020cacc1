using System.Globalization;
using System.Numerics;
using Host.App;
using Host.Games.ColorGame;
using Platform.Engine;
using Platform.Scene3D;
using Platform.Scripting;

namespace Host.Games.BallDrop;

/// <summary>
/// The older ball-drop board: eleven result holes, balls that play the board's sounds, an entry
/// state and a special state with their own effects, and a landing notice carrying the ball's
/// reward number. It runs on the same fixed-point space as the newer board (one board steps it at
/// a time) and keeps the engine's fixed step as it finds it, normally 0.01 s. The Color Game's
/// background rolls hold still while it lives, since the engine's float physics is off. The
/// set-up order feeds the stored shot tables: keep it. Main thread only; landings reach it from
/// inside the physics step.
/// </summary>
[ScriptVisible]
public sealed class PinkoBallManager : SceneSingleton<PinkoBallManager>
{
    /// <summary>The board's two effect states.</summary>
    public enum EffectType
    {
        EnterGame = 1,
        EnterSpecialState = 2,
    }

    /// <summary>The own-gravity scale of a ball in flight.</summary>
    public const int FlightGravityScale = 50;

    /// <summary>The message every component of a ball node that keeps per-shot state takes at a shot.</summary>
    public const string ResetMessage = "ResetData";

    /// <summary>Raised with "OnBallDownOver" and the landed ball's reward number.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onBallDownOver;

    /// <summary>Balls in the pool.</summary>
    public static int CacheBallCount = 40;

    [TemplateField]
    public int unitRechargeValue = 25;

    [TemplateField]
    public Node? pinkoBallPre;

    [TemplateField]
    public PinkoBallRechargeNode? rechargeNode;

    [TemplateField]
    public List<Node> shotPosList = new();

    [TemplateField]
    public Node? enterGamePar;

    [TemplateField]
    public Node? enterSpecialStatePar;

    [TemplateField]
    public Animator? _animator;

    [ScriptHidden]
    public int curGameBallNum;

    [ScriptHidden]
    public int rechargePower;

    [ScriptHidden]
    public bool canRecharge = true;

    /// <summary>A flag for the scripts: cleared by every effect, set by <see cref="TriggerStaticObjPosUpdate"/>.</summary>
    public bool canShot = true;

    [ScriptHidden]
    public readonly List<Node> ballGoPool = new(CacheBallCount);

    [ScriptHidden]
    public Node? ballPoolTF;

    [ScriptHidden]
    public int ballNum;

    [ScriptHidden]
    public string specialAnimBoolKey = "inSpecial";

    [ScriptHidden]
    public EffectType curEffectState = EffectType.EnterGame;

    bool _refused;
    bool _setUp;
    long _physicsSteps;
    float _stepSeconds = 0.01f;

    /// <summary>Physics steps this board has taken; a ball's flight is measured in them.</summary>
    [ScriptHidden]
    public long PhysicsSteps => _physicsSteps;

    public int RechargePower
    {
        get => rechargePower;
        set => rechargePower = value;
    }

    public bool CanRecharge => canRecharge;

    public override void Initialize()
    {
    }

    /// <summary>
    /// Creation step: registration, the roll generator paused, the shared manager with the
    /// engine's float physics off and a broad-phase tree that is never rebuilt. The fixed step is
    /// left as it is.
    /// </summary>
    public override void OnCreated()
    {
        if (IsValid && !ReferenceEquals(Instance, this))
        {
            EngineLog.Warning($"PinkoBallManager: a board is already up; the second one, '{Node.Name}', removes itself.");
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
            EngineLog.Warning($"PinkoBallManager: another board already steps the physics; '{Node.Name}' stays idle.");
            return;
        }
        ColorGameDataGenerater.Instance?.PauseRunData();
        manager.CloseEnginePhysics();
        if (manager.Space is { } space)
        {
            space.BroadPhase.noReconstructNodeTree = true;
        }
    }

    [ScriptHidden]
    public override void OnDestroyed()
    {
        if (_refused || !ReferenceEquals(Instance, this))
        {
            base.OnDestroyed();
            return;
        }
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

    /// <summary>First frame: the fixed step, the entry effect, the pool, then every body of the tree in tree order.</summary>
    protected override void Start()
    {
        if (_refused)
        {
            return;
        }
        DetfixPhysicsManager.Instance.ApplyDetfixFixedUpdateDuration();
        _stepSeconds = DetfixPhysicsOptions.FixedUpdateDuration;
        _setUp = true;
        PlayPinkoBallEffect(EffectType.EnterGame);
        ballPoolTF = Node.FindChild("Pool");
        if (ballPoolTF is null)
        {
            EngineLog.Error($"PinkoBallManager: '{Node.Name}' has no child \"Pool\"; the board has no balls.");
        }
        else if (pinkoBallPre is null)
        {
            EngineLog.Error($"PinkoBallManager: '{Node.Name}' has no ball template; the board has no balls.");
        }
        else
        {
            for (int i = 0; i < CacheBallCount; i++)
            {
                GiveBackBall(Node.Instantiate(pinkoBallPre, ballPoolTF, keepWorld: false));
            }
        }
        var bodies = Node.GetComponentsInChildren<DetfixPhysicsBaseEntity>();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Init();
        }
    }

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
    public void ShotPinkoBallWithParam(Node launcher, int shotForce, int centerNodeForceDir, int centerNodeForceStrength, string shotDataStr, int rewardData)
    {
        var item = ShotCore(launcher, DownForce(shotForce));
        item.shotDataStr = shotDataStr ?? string.Empty;
        item.SetParams(centerNodeForceDir, centerNodeForceStrength);
        item.rewardNum = rewardData;
    }

    /// <summary>A shot from a launcher node with no expected key and no number.</summary>
    public PinkoBallItem ShotPinkoBallWithParamAndRe(Node launcher, int shotForce, int centerNodeForceDir, int centerNodeForceStrength)
    {
        var item = ShotCore(launcher, DownForce(shotForce));
        item.SetParams(centerNodeForceDir, centerNodeForceStrength);
        return item;
    }

    /// <summary>A shot from the launcher of that index; the record keeps the index and the force.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No launcher has that index; nothing changed.</exception>
    public PinkoBallItem ShotPinkoBallWithParamAndRe(int shotPosIndex, int shotForce, int centerNodeForceDir, int centerNodeForceStrength, string shotDataStr)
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

    /// <summary>Puts a ball back in the pool: asleep at the pool node with no own gravity. A ball already pooled is not added again.</summary>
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
        rechargeNode?.UpdateRechargeState();
    }

    public void SetRechargeValue(int tarValue)
    {
        rechargePower = Math.Clamp(tarValue, 0, 100);
        rechargeNode?.UpdateRechargeState();
    }

    public void SetCanRechargeState(bool value) => canRecharge = value;

    public bool HasRunningBall() => ballGoPool.Count < CacheBallCount;

    public void TriggerStaticObjPosUpdate()
    {
        DetfixPhysicsBaseEntity.RaiseUpdatePhysicsPositionTrigger();
        canShot = true;
    }

    public EffectType GetCurEffectState() => curEffectState;

    /// <summary>Writes the state, the animator bool and the two effect nodes, then clears <see cref="canShot"/>; other values change nothing.</summary>
    public void PlayPinkoBallEffect(EffectType effectType)
    {
        bool special;
        switch (effectType)
        {
            case EffectType.EnterGame: special = false; break;
            case EffectType.EnterSpecialState: special = true; break;
            default: return;
        }
        curEffectState = effectType;
        _animator?.SetBool(specialAnimBoolKey, special);
        enterGamePar?.SetActive(!special);
        enterSpecialStatePar?.SetActive(special);
        canShot = false;
    }

    internal static void RaiseBallDownOver(int reward) => onBallDownOver?.Invoke("OnBallDownOver", reward);

    /// <summary>Game time of a number of this board's physics steps.</summary>
    internal float StepsToSeconds(long steps) => (float)(steps * (double)_stepSeconds);

    internal bool HasFreeBall => ballGoPool.Count > 0;

    internal void ClearRecharge()
    {
        rechargePower = 0;
        if (rechargeNode?.firstRingSp is { } first)
        {
            first.fillAmount = 0f;
        }
        if (rechargeNode?.secondRingSp is { } second)
        {
            second.fillAmount = 0f;
        }
    }

    // The engine's down vector times the force, as floats: the impulse is then exactly (0, -100·force, 0).
    static Vector3 DownForce(int shotForce) => new Vector3(0f, -1f, 0f) * shotForce;

    PinkoBallItem ShotCore(Node launcher, Vector3 force)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        if (ballGoPool.Count == 0)
        {
            throw new InvalidOperationException($"PinkoBallManager: all {CacheBallCount} balls are in flight.");
        }
        var ball = ballGoPool[^1];
        var item = ball.GetComponent<PinkoBallItem>()
            ?? throw new InvalidOperationException($"PinkoBallManager: the ball '{ball.Name}' has no PinkoBallItem.");
        ballGoPool.RemoveAt(ballGoPool.Count - 1);
        ball.SetParent(launcher, keepWorld: false);
        ballNum++;
        ball.Name = "PinkoBall" + ballNum.ToString(CultureInfo.InvariantCulture);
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
        }
        // The body's reset and the item's, in the node's component order.
        ball.SendMessage(ResetMessage);
        body?.AddForce(force);
        return item;
    }
}
