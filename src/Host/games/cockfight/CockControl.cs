using System.Numerics;
using Game.SaBong.FSM;
using Host.Games.Cockfight;
using Platform.Engine;
using Platform.Scene3D;
using Platform.Tweening;
using SaBong.Scripts;

namespace Game.SaBong;

/// <summary>
/// One fighter of a cockfight: a component on a node instanced from a fighter template. It owns
/// the fighter's hit points and HP bar, its speeds and the animator parameters that follow from
/// them, its own seeded stream, and the state machine whose states play the choreography. The
/// fight director makes, sets up and drives it; the scripts see it only as an element of the
/// director's fighter slots. Main thread only.
/// </summary>
public sealed class CockControl : Behaviour
{
    /// <summary>The ids of the fighter's states.</summary>
    public enum CockState : uint
    {
        Idle = 0,
        Seek = 1,
        Fight = 2,
        FightAgainst = 3,
        FightMove = 4,
        FightJump = 5,
        FightAttak = 6,
        FightHitFall = 7,
        EndAttack = 8,
        Death = 9,
        FightLand = 10,
        FightHit = 11,
        Win = 12,
    }

    public const string HpBarPath = "Assets/SaBong/Art/Prefabs/UI/HpBar.prefab";

    // The animator parameters and the state every fighter template defines.
    internal const string IdleParameter = "Idle";
    internal const string DisabledParameter = "Disabled";
    internal const string PlaySpeedParameter = "PlaySpeed";
    internal const string SpeedStepParameter = "SpeedStep";
    internal const string AttackTrigger = "Attack";
    internal const string JumpTrigger = "Jump";
    internal const string LandTrigger = "Land";
    internal const string HitFallTrigger = "HitFall";
    internal const string DeathTrigger = "Death";
    internal const string IdleState = "Idle";

    // Where the HP bar floats above the anchor, in the fight view's units.
    static readonly Vector3 HpBarOffset = new(0f, 80f, 0f);

    [NonCopied]
    public CockControl? Enemy;

    [NonCopied]
    public Animator? Animator;

    [NonCopied]
    public int Id;

    [NonCopied]
    public int maxHp = 10000;

    [NonCopied]
    public float walkSpeed = 1f;

    [NonCopied]
    public float disabledSpeed = 0.5f;

    [NonCopied]
    public float runSpeed = 3f;

    /// <summary>Where the HP bar is anchored; set in the template.</summary>
    [TemplateField]
    public Node? hpBarPoint;

    /// <summary>The visual child that look-at and levelling turns act on; set in the template.</summary>
    [TemplateField]
    public Node? model;

    [NonCopied]
    public StateMachine? StateMachine;

    [NonCopied]
    public bool IsDisabled;

    [NonCopied]
    public HpBar? Hpbar;

    [NonCopied]
    int nowHp;

    [NonCopied]
    float nowSpeed;

    [NonCopied]
    Randomf? randomf;

    [NonCopied]
    bool isPlay;

    /// <summary>Hit points; writing them moves the bar, sets the disabled flag and, at 0 or less, ends the fight.</summary>
    public int HP
    {
        get => nowHp;
        set
        {
            nowHp = value;
            var bar = Hpbar ?? throw new InvalidOperationException($"Fighter '{Name}' has no HP bar before its first Init.");
            bar.ChangeValue((float)value / maxHp);
            IsDisabled = bar.Value < 0.5f;
            Animator?.SetBool(DisabledParameter, IsDisabled);
            if (nowHp <= 0 && SaBongControl.Instance is { IsAlive: true } director)
            {
                director.GameOver();
            }
        }
    }

    /// <summary>Signed speed; writing it sets the animator's direction ("PlaySpeed") and gait ("SpeedStep").</summary>
    public float Speed
    {
        get => nowSpeed;
        set
        {
            nowSpeed = value;
            if (Animator is null)
            {
                return;
            }
            // 0 counts as forward: standing still plays the walk forwards, not backwards.
            Animator.SetFloat(PlaySpeedParameter, value >= 0f ? 1f : -1f);
            Animator.SetInteger(SpeedStepParameter, value >= runSpeed ? 2 : value != 0f ? 1 : 0);
        }
    }

    /// <summary>The fighter's own stream, made by <see cref="Init"/>.</summary>
    internal Randomf? Stream => randomf;

    internal bool IsPlaying => isPlay;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
        StateMachine = new StateMachine(this);
    }

    /// <summary>Outside a fight, a fighter that appears starts its idle at a random point, so two fighters never move in step.</summary>
    protected override void OnEnable()
    {
        if (!isPlay)
        {
            // A look only: the global generator, never a fight stream.
            Animator?.Play(IdleState, -1, EngineRandom.Range(0f, 1f));
        }
    }

    /// <summary>
    /// Sets the fighter up for a fight: its HP bar (made under <paramref name="battleView"/> the
    /// first time), its enemy and place, a new stream from <paramref name="seed"/> and its ten
    /// states, each seeded from that stream in a fixed order; the bar starts hidden.
    /// </summary>
    public void Init(int index, Vector3 pos, Vector3 rotation, CockControl enemy, int seed, Node battleView)
    {
        if (Hpbar is null || !Hpbar.IsAlive)
        {
            var node = FightContent.LoadAndInstance(HpBarPath, battleView);
            Hpbar = node.GetComponent<HpBar>() ?? throw new InvalidOperationException($"The template {HpBarPath} has no HpBar.");
            Hpbar.Init(index, hpBarPoint, HpBarOffset);
        }
        Enemy = enemy;
        Node.LocalPosition = pos;
        Node.LocalEulerAngles = rotation;
        var machine = StateMachine ??= new StateMachine(this);
        machine.Clear();
        var stream = new Randomf(seed);
        randomf = stream;
        // The order of these draws is part of every client's fight; it must not change.
        machine.RegisterState(new IdleState(this, NextSeed(stream)));
        machine.RegisterState(new SeekState(this, NextSeed(stream)));
        machine.RegisterState(new FightAgainstState(this, NextSeed(stream)));
        machine.RegisterState(new FightMoveState(this, NextSeed(stream)));
        machine.RegisterState(new FightJumpState(this, NextSeed(stream)));
        machine.RegisterState(new FightAttackState(this, NextSeed(stream)));
        machine.RegisterState(new FightHitState(this, NextSeed(stream)));
        machine.RegisterState(new FightHitFallState(this, NextSeed(stream)));
        machine.RegisterState(new FightLandState(this, NextSeed(stream)));
        machine.RegisterState(new DeathState(this, NextSeed(stream)));
        Show(false);
    }

    internal static int NextSeed(Randomf stream) => stream.Range(1000000, int.MaxValue);

    /// <summary>
    /// Full hit points, the fixed walking and running speeds (the speed arguments are accepted and
    /// not used), Idle, and the idle animation from a start drawn from the fighter's stream.
    /// </summary>
    public void InitData(int hp, float speed, float runSpeed, float ATKRange)
    {
        var stream = randomf ?? throw new InvalidOperationException($"Fighter '{Name}' is set up with Init before its data.");
        maxHp = hp;
        HP = hp;
        walkSpeed = 1f;
        disabledSpeed = 0.5f;
        this.runSpeed = 2f;
        StateMachine!.ChangeState((uint)CockState.Idle);
        // Drawn whether or not there is an animator: the stream's later draws must not depend on it.
        float start = stream.Range(0f, 1f);
        Animator?.Play(IdleState, -1, start);
    }

    /// <summary>Into the fight: wandering (Seek).</summary>
    public void Play()
    {
        isPlay = true;
        StateMachine?.ChangeState((uint)CockState.Seek);
    }

    /// <summary>Out of the fight: Idle, unless down for good.</summary>
    public void GameOver()
    {
        isPlay = false;
        var machine = StateMachine;
        if (machine is not null && (machine.CurrentState is null || machine.CurrentID != (uint)CockState.Death))
        {
            machine.ChangeState((uint)CockState.Idle);
        }
    }

    /// <summary>Shows or hides the HP bar.</summary>
    public void Show(bool value)
    {
        if (Hpbar is { IsAlive: true } bar)
        {
            bar.Node.SetActive(value);
        }
    }

    /// <summary>Forgets the states, then destroys the HP bar and the fighter.</summary>
    public void Delete()
    {
        StateMachine?.Clear();
        if (Hpbar is { IsAlive: true } bar)
        {
            Destroy(bar.Node);
        }
        Destroy(Node);
    }

    /// <summary>Ends what an earlier fight left running on this fighter: its moves and turns, and its bar's trailing update.</summary>
    internal void StopFightCallbacks()
    {
        Tweens.Kill(Node);
        if (model is { IsAlive: true })
        {
            Tweens.Kill(model);
        }
        if (Hpbar is { IsAlive: true } bar)
        {
            bar.KiilAllTimer();
        }
    }
}
