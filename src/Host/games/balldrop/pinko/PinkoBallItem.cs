using System.Collections;
using System.Numerics;
using Platform.Engine;
using Platform.FixedPhysics;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// A ball of the older board: its shot record, the side force kept for the first side-force node,
/// the 20 s recycle timer, the board's sounds on its contacts, and its landing. Every contact end
/// with a node counts from the launch on, as long as the contact began in this flight: a ball that
/// went back to the pool while touching a hole still has that contact open, and the physics ends it
/// only once the ball wakes at its next shot, where it would land the ball at its launcher. Once a
/// ball has landed or been handed back nothing it touches counts until its next shot, so it can
/// neither land twice nor enter the pool twice.
/// Main thread only; contact ends arrive from inside the board's physics step.
/// </summary>
public sealed partial class PinkoBallItem : Behaviour, IMessageReceiver
{
    /// <summary>Seconds of game time after which a ball that has not landed goes back to the pool.</summary>
    public const double RecycleSeconds = 20;

    public PinkoBallTestManager.ShotTestDataS dataS;

    /// <summary>The expected result key of the stored way ("contactTimes-resultType").</summary>
    public string shotDataStr = string.Empty;

    public int rewardNum;

    public bool isUseEfForce;

    public Vector3 efForce;

    static readonly WaitForSeconds s_recycleWait = new(RecycleSeconds);

    DetfixPhysicsSphereEntity? entity;
    Routine? _recycleRoutine;
    long _launchStep;
    bool _subscribed;
    bool _inPlay;

    // Bodies touched since the shot; sized once for a full board, so a flight allocates nothing.
    readonly HashSet<FixedBody> _touched = new(256);

    public DetfixPhysicsSphereEntity? Entity => entity ??= Node.GetComponent<DetfixPhysicsSphereEntity>();

    /// <summary>Between a shot and its landing or hand-back: only then do contact ends count.</summary>
    public bool InPlay => _inPlay;

    public void SetRewardNum(int rewardValue) => rewardNum = rewardValue;

    /// <summary>Clears the record, takes the launch time and starts the recycle timer.</summary>
    public void ResetData()
    {
        Subscribe();
        dataS = default;
        rewardNum = 0;
        isUseEfForce = false;
        shotDataStr = string.Empty;
        _launchStep = Board?.PhysicsSteps ?? 0;
        dataS.durationTime = Board?.StepsToSeconds(_launchStep) ?? 0f;
        _inPlay = true;
        _touched.Clear();
        StopRecycleTimer();
        _recycleRoutine = StartRoutine(RecycleAfterTimeout());
    }

    /// <summary>Takes "ResetData" as the board sends it at a shot.</summary>
    public bool ReceiveMessage(string message, object? argument)
    {
        if (message != PinkoBallManager.ResetMessage)
        {
            return false;
        }
        ResetData();
        return true;
    }

    /// <summary>Stops the recycle timer and hands the ball back; a ball already in the pool stays there once.</summary>
    public void RecycleItem()
    {
        StopRecycleTimer();
        _inPlay = false;
        if (Board is { } board && !board.ballGoPool.Contains(Node))
        {
            board.GiveBackBall(Node);
        }
    }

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
    public long StepsInFlight => (Board?.PhysicsSteps ?? _launchStep) - _launchStep;

    /// <summary>A contact of the ball with another body has ended (raised inside the physics step).</summary>
    public void ConllisionEndedNotify(FixedBody sender, FixedBody other, CollisionPair pair)
    {
        if (!_inPlay || !_touched.Contains(other) || other.SceneNode?.GetComponent<PinkoBallNode>() is not { } boardNode)
        {
            return;
        }
        var board = Board;
        var audio = PinkoBallAudioManager.IsValid ? PinkoBallAudioManager.Instance : null;
        switch (boardNode.nodeType)
        {
            case PinkoBallNodeType.NormalNode:
                boardNode.PlayContactEffect();
                audio?.PlayContactNode();
                break;
            case PinkoBallNodeType.EFNode:
                if (!isUseEfForce)
                {
                    Entity?.AddForce(efForce);
                    isUseEfForce = true;
                }
                boardNode.PlayContactEffect();
                audio?.PlayContactNode();
                break;
            case PinkoBallNodeType.ResultNode:
                Land(boardNode, audio);
                break;
            case PinkoBallNodeType.RechargePowerNode:
                if (board is not null && board.canRecharge)
                {
                    board.AddRechargePower(board.unitRechargeValue);
                    boardNode.PlayContactEffect();
                }
                dataS.contactTimes++;
                audio?.PlayBigNodeAudio();
                break;
        }
    }

    /// <summary>A contact of the ball with another body was made (raised inside the physics step).</summary>
    public void ContactCreatedNotify(FixedBody sender, FixedBody other, CollisionPair pair, ContactData contact)
    {
        if (_inPlay)
        {
            _touched.Add(other);
        }
    }

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed && entity is not null)
        {
            entity.CollisionEndedNotify -= ConllisionEndedNotify;
            entity.ContactCreatedNotify -= ContactCreatedNotify;
        }
        _subscribed = false;
    }

    static PinkoBallManager? Board => PinkoBallManager.IsValid ? PinkoBallManager.Instance : null;

    // The notice goes out while the ball is still in place and the count not yet lowered.
    void Land(PinkoBallNode hole, PinkoBallAudioManager? audio)
    {
        var board = Board;
        int count = board?.curGameBallNum ?? 0;
        // Out of play from here: a replay's mismatched ball stays on the board until its timer,
        // and its later contact ends must not land it again.
        _inPlay = false;
        PinkoBallManager.RaiseBallDownOver(rewardNum);
        if (board is not null)
        {
            board.curGameBallNum = count - 1;
        }
        dataS.resultType = hole.rewardResultType;
        dataS.durationTime = board?.StepsToSeconds(StepsInFlight) ?? 0f;
        var tool = PinkoBallTestManager.Instance;
        if (tool.TakeLanding(this, dataS))
        {
            return;
        }
        audio?.PlayDownHoleAudio();
        hole.PlayContactEffect();
        RecycleItem();
    }

    void Subscribe()
    {
        if (_subscribed || Entity is not { } body)
        {
            return;
        }
        body.CollisionEndedNotify += ConllisionEndedNotify;
        body.ContactCreatedNotify += ContactCreatedNotify;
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
