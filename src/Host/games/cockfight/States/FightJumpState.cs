using System.Globalization;
using System.Numerics;
using Game.SaBong.FSM;
using Platform.Engine;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// The paired leap. The initiator (entered without arguments) picks the meeting point in the air
/// and its own leap time and orders the enemy in with both; the follower times its leap to land
/// at the same moment, D + 0.1 seconds after the order. Both enter FightAttack there, then sink
/// back from the meeting height while they strike. Draws: the initiator the meeting distance and
/// its height, the follower its height.
/// </summary>
public sealed class FightJumpState : BaseState
{
    const float Speed = 5f;
    const float MinDuration = 0.4f;
    const float MaxDuration = 0.8f;
    const float Lead = 0.1f;
    const float Short = 0.4f;

    // The meeting point and the initiator's leap time, as the enemy receives them.
    readonly object?[] _orders = new object?[2];
    readonly Action _jumpTrigger;
    readonly Action _met;

    /// <summary>The fixed time of the previous entry, for the log line.</summary>
    public float time;

    public FightJumpState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightJump, seed)
    {
        _jumpTrigger = JumpTrigger;
        _met = Met;
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        var node = cock.Node;
        var enemy = cock.Enemy is { IsAlive: true } e ? e : null;
        var own = node.Position;
        if (cock.model is { IsAlive: true } model && enemy is not null)
        {
            Tweens.LookAt(model, enemy.Node.Position, 0.1f);
        }
        if (EngineLog.Enabled)
        {
            EngineLog.Info(cock.Name + ": " + (Time.FixedTime - time).ToString(CultureInfo.InvariantCulture));
        }
        time = Time.FixedTime;
        Vector3 meeting;
        float duration;
        float delay;
        bool follower = ags.Length >= 2 && ags[0] is Vector3 && ags[1] is float;
        if (!follower)
        {
            Log("： FightJump1");
            var d = (enemy?.Node.LocalPosition ?? node.LocalPosition) - node.LocalPosition;
            float length = d.Length();
            float r = Randomf.Range(0.5f * length, length + 1f);
            meeting = FightMath.Normalize(d) * r;
            duration = Math.Clamp(meeting.Length() / Speed, MinDuration, MaxDuration);
            meeting += own;
            _orders[0] = meeting;
            _orders[1] = duration;
            enemy?.StateMachine?.ChangeState((uint)CockControl.CockState.FightJump, _orders);
            delay = Lead;
        }
        else
        {
            Log("： FightJump2");
            meeting = (Vector3)ags[0]!;
            float initiator = (float)ags[1]!;
            duration = Math.Clamp((meeting - own).Length() / Speed, MinDuration, Math.Max(MinDuration, initiator));
            delay = initiator - duration + Lead;
        }

        var sequence = Tweens.Sequence().SetTarget(node);
        if (cock.model is { IsAlive: true } head)
        {
            Tweens.LookAt(head, new Vector3(meeting.X, 1.7f, meeting.Z), 0.1f).SetDelay(delay + duration);
        }
        var landing = new Vector3(meeting.X, 0f, meeting.Z);
        // Facing the meeting point the fighter lands short of it; facing away, beyond it.
        float s = FightMath.Sign(Vector3.Dot(node.Forward, landing - own));
        landing += FightMath.Normalize(own - landing) * s * Short;
        float height = follower ? Randomf.Range(1f, 1.2f) : Randomf.Range(1.2f, 1.4f);
        sequence.Insert(delay, Tweens.Jump(node, new Vector3(landing.X, height, landing.Z), 0.5f, 1, duration).SetEase(Ease.InSine));
        sequence.InsertCallback(MathF.Max(0f, delay - 0.2f), _jumpTrigger);
        sequence.InsertCallback(delay + duration, _met);
        Tweens.MoveBy(node, node.Forward * 0.2f, 0.5f, local: true).SetEase(Ease.Linear).SetDelay(delay + duration);
        Tweens.MoveBy(node, new Vector3(0f, -height, 0f), 1f, local: true).SetEase(Ease.InSine).SetDelay(delay + duration);
    }

    void JumpTrigger() => cock.Animator?.SetTrigger(CockControl.JumpTrigger);

    // The leap's end moves to the strikes only while the leap is still the fighter's state: a
    // fight ended in mid-leap leaves the fighter where the end put it.
    void Met()
    {
        if (IsCurrent)
        {
            ChangeTo(CockControl.CockState.FightAttak);
        }
    }
}
