using System.Globalization;
using System.Numerics;
using Game.SaBong.FSM;
using Platform.Engine;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// Wandering between exchanges: short walks toward or away from the enemy and pauses, the fighter
/// turning to face the enemy on every fixed step, until the head round is due and this fighter
/// (by a draw) starts the exchange with a run. Draws, all from this state's stream: per decision
/// one value; per walk a value, a second one when the first is below 0.3, the length, the angle;
/// per pause its length; per fixed step while a round is due, one value.
/// </summary>
public sealed class SeekState : BaseState
{
    public const string CrowSound = "Assets/SaBong/Art/Audio/cock1.mp3";
    public const string CluckSound = "Assets/SaBong/Art/Audio/cock2.mp3";

    // The arena's radius for a walk's end, and where a walk that leaves it both ways goes instead.
    const float ArenaRadius = 5.5f;
    const float FallbackRadius = 3f;

    readonly Action _decide;
    readonly Action _walked;

    public SeekState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.Seek, seed)
    {
        _decide = Decide;
        _walked = Walked;
    }

    public override void OnEnter(IState? prevState, object?[] ags) => Decide();

    // Walk or pause; a callback of a Seek the fighter has left does nothing.
    void Decide()
    {
        if (!IsCurrent)
        {
            return;
        }
        if (Randomf.value < 0.5f)
        {
            Wander();
            return;
        }
        cock.Speed = 0f;
        float wait = Randomf.Range(0.5f, 1f);
        Tweens.MoveBy(cock.Node, Vector3.Zero, wait).OnComplete(_decide);
    }

    void Wander()
    {
        var node = cock.Node;
        if (Randomf.value < 0.3f)
        {
            // Drawn with or without a director to play it: the stream must not depend on sound.
            string sound = Randomf.value < 0.5f ? CrowSound : CluckSound;
            Director?.PlaySound(sound, node.Position);
        }
        var enemyPosition = cock.Enemy is { IsAlive: true } enemy ? enemy.Node.Position : Vector3.Zero;
        var d = enemyPosition - node.Position;
        // Negative walks backwards, away from the enemy; closer than 1 unit the bounds cross, as the generator allows.
        float r = Randomf.Range(-1f, MathF.Min(3f, d.Length() - 2f));
        int a = Randomf.Range(-60, 60);
        var m = Vector3.Transform(FightMath.Normalize(d), FightMath.AngleAxis(a)) * r;
        var local = node.LocalPosition;
        if ((local + m).Length() > ArenaRadius)
        {
            m = -m;
            r = -r;
            if ((local + m).Length() > ArenaRadius)
            {
                m = FightMath.Normalize(local + m) * FallbackRadius - local;
            }
        }
        m.Y = 0f;
        cock.Speed = (cock.IsDisabled ? cock.disabledSpeed : cock.walkSpeed) * FightMath.Sign(r);
        float duration = m.Length() / MathF.Abs(cock.Speed);
        Tweens.MoveBy(node, m, duration).SetEase(Ease.InOutFlash).OnComplete(_walked);
        var look = Tweens.Sequence().SetTarget(node);
        look.Insert(0.1f, Tweens.LookAt(node, enemyPosition, 0.2f));
    }

    void Walked()
    {
        if (!IsCurrent)
        {
            return;
        }
        cock.Speed = 0f;
        Decide();
    }

    public override void OnUpdate()
    {
        var node = cock.Node;
        if (cock.Enemy is { IsAlive: true } enemy)
        {
            var facing = FightMath.LookRotation(enemy.Node.Position - node.Position);
            node.Rotation = Quaternion.Lerp(node.Rotation, facing, Math.Clamp(Time.FixedDeltaTime * 3f, 0f, 1f));
        }
        var director = Director;
        if (director is null)
        {
            return;
        }
        var rounds = director.attackRounds;
        if (rounds.Count == 0 || director.playTime < rounds[0].time)
        {
            return;
        }
        if (Randomf.value >= 0.5f)
        {
            return;
        }
        if (cock.Enemy?.StateMachine is not { } other || !other.IsInState((uint)CockControl.CockState.Seek))
        {
            return;
        }
        if (EngineLog.Enabled)
        {
            EngineLog.Warning(director.playTime.ToString(CultureInfo.InvariantCulture) + " || " + rounds[0].time.ToString(CultureInfo.InvariantCulture));
        }
        ChangeTo(CockControl.CockState.FightMove);
    }

    public override void OnLeave(IState? nextState, object?[] ags) => Tweens.Kill(cock.Node);
}
