using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Scripting;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// A ball of the Plinko board: its shot record, the side force its shot keeps for the first
/// side-force node, the 20 s recycle timer, and what each ended contact with a board node does.
/// Flight times and the early-contact gate count the board's physics steps, never frame time, so
/// a way lands the same wherever its frames fell. Main thread only; contact ends arrive from
/// inside the board's physics step.
/// </summary>
[ScriptVisible]
public sealed partial class PlinkoBallItem : Behaviour
{
    /// <summary>Contacts ending within this many physics steps of the shot (0.1 s at 0.02 s a step) count for nothing.</summary>
    public const int IgnoreSteps = 5;

    /// <summary>Seconds of game time after which a ball that has not landed goes back to the pool.</summary>
    public const double RecycleSeconds = 20;

    public PlinkoBallTestManager.ShotTestDataS dataS;

    /// <summary>The expected result key of the stored way ("contactTimes-resultType").</summary>
    public string shotDataStr = string.Empty;

    [ScriptHidden]
    public int rewardNum;

    [ScriptHidden]
    public bool isRecycle;

    [ScriptHidden]
    public bool isUseEfForce;

    [ScriptHidden]
    public Vector3 efForce;

    static readonly WaitForSeconds s_recycleWait = new(RecycleSeconds);

    DetfixPhysicsSphereEntity? entity;
    Routine? _recycleRoutine;
    long _launchStep;
    bool _subscribed;

    /// <summary>The ball's body component, looked up on first use.</summary>
    public DetfixPhysicsSphereEntity? Entity => entity ??= Node.GetComponent<DetfixPhysicsSphereEntity>();

    public void SetRewardNum(int rewardValue) => rewardNum = rewardValue;

    public int GetRewardNum() => rewardNum;

    /// <summary>Clears the record, takes the launch time and starts the recycle timer.</summary>
    public void ResetData()
    {
        Subscribe();
        dataS = default;
        rewardNum = 0;
        isUseEfForce = false;
        shotDataStr = string.Empty;
        _launchStep = Board?.PhysicsSteps ?? 0;
        dataS.durationTime = PlinkoBallManager.StepsToSeconds(_launchStep);
        isRecycle = false;
        StopRecycleTimer();
        _recycleRoutine = StartRoutine(RecycleAfterTimeout());
    }

    /// <summary>Hands the ball back to the board; later contact ends are ignored.</summary>
    public void RecycleItem()
    {
        isRecycle = true;
        StopRecycleTimer();
        Board?.GiveBackBall(Node);
        if (PlinkoBallTestManager.IsValid)
        {
            PlinkoBallTestManager.Instance.OnBallGivenBack(this);
        }
    }

    /// <summary>Keeps the side force: strength to the right for Right, to the left for Left, none otherwise; the record keeps both numbers as given.</summary>
    public void SetParams(int centerNodeForceDir, int centerNodeForceStrength)
    {
        efForce = (ForceDir)centerNodeForceDir switch
        {
            ForceDir.Right => new Vector3(centerNodeForceStrength, 0f, 0f),
            ForceDir.Left => new Vector3(-centerNodeForceStrength, 0f, 0f),
            _ => Vector3.Zero,
        };
        dataS.efForceDir = (ForceDir)centerNodeForceDir;
        dataS.efForceStrength = centerNodeForceStrength;
    }

    /// <summary>Physics steps since the shot, as the board counts them.</summary>
    [ScriptHidden]
    public long StepsInFlight => (Board?.PhysicsSteps ?? _launchStep) - _launchStep;

    /// <summary>A contact of the ball with another body has ended (raised inside the physics step).</summary>
    [ScriptHidden]
    public void ConllisionEndedNotify(FixedBody sender, FixedBody other, CollisionPair pair)
    {
        var boardNode = other.SceneNode?.GetComponent<PlinkoBallNode>();
        if (StepsInFlight < IgnoreSteps || isRecycle || boardNode is null)
        {
            return;
        }
        var board = Board;
        switch (boardNode.nodeType)
        {
            case PlinkoBallNodeType.NormalNode:
                boardNode.PlayContactEffect();
                break;
            case PlinkoBallNodeType.EFNode:
                if (!isUseEfForce)
                {
                    Entity?.AddForce(efForce);
                    isUseEfForce = true;
                }
                boardNode.PlayContactEffect();
                break;
            case PlinkoBallNodeType.ResultNode:
                Land(boardNode);
                break;
            case PlinkoBallNodeType.RechargePowerNode:
                if (board is not null && board.canRecharge)
                {
                    board.AddRechargePower(board.unitRechargeValue);
                    boardNode.PlayContactEffect();
                }
                dataS.contactTimes++;
                break;
            case PlinkoBallNodeType.Filtrate:
                Remove(boardNode);
                break;
        }
    }

    /// <summary>First frame: the body's contact ends reach the ball.</summary>
    protected override void Start() => Subscribe();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_subscribed && entity is not null)
        {
            entity.CollisionEndedNotify -= ConllisionEndedNotify;
        }
        _subscribed = false;
    }

    static PlinkoBallManager? Board => PlinkoBallManager.IsValid ? PlinkoBallManager.Instance : null;

    // The scripts hear of the landing while the ball is still in place and the count not yet
    // lowered; only then does the record take its result.
    void Land(PlinkoBallNode hole)
    {
        var board = Board;
        int count = board?.curGameBallNum ?? 0;
        PlinkoBallManager.RaiseBallDownOver(Node);
        if (board is not null)
        {
            board.curGameBallNum = count - 1;
        }
        dataS.resultType = hole.rewardResultType;
        dataS.durationTime = PlinkoBallManager.StepsToSeconds(StepsInFlight);
        PlinkoBallTestManager.Instance.TakeLanding(this, dataS);
        hole.PlayContactEffect();
        RecycleItem();
    }

    // A filter node takes the ball off the board without a result and without a notice.
    void Remove(PlinkoBallNode filter)
    {
        if (Board is { } board)
        {
            board.curGameBallNum -= 1;
        }
        dataS.resultType = RewardResultType.Empty;
        dataS.durationTime = PlinkoBallManager.StepsToSeconds(StepsInFlight);
        if (!PlinkoBallTestManager.Instance.TakeLanding(this, dataS))
        {
            filter.PlayContactEffect();
        }
        RecycleItem();
    }

    void Subscribe()
    {
        if (_subscribed || Entity is not { } body)
        {
            return;
        }
        body.CollisionEndedNotify += ConllisionEndedNotify;
        _subscribed = true;
    }

    void StopRecycleTimer()
    {
        if (_recycleRoutine is not null)
        {
            StopRoutine(_recycleRoutine);
            _recycleRoutine = null;
        }
    }

    IEnumerator RecycleAfterTimeout()
    {
        yield return s_recycleWait;
        _recycleRoutine = null;
        RecycleItem();
    }
}
