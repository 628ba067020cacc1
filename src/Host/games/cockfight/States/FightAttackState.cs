using System.Numerics;
using Game.SaBong.FSM;
using Host.Games.Cockfight;
using Platform.Engine;
using Platform.Tweening;

namespace Game.SaBong;

/// <summary>
/// Both fighters, met in the air, exchange the head round's strikes. On entry each draws how long
/// it waits before its first strike and starts its attack animation. The fighter the head strike
/// names strikes once its wait is over: the enemy loses the strike's damage, and the next strike
/// of the round follows 0.1 seconds later when it is this fighter's again. The strike that uses
/// the round up, or brings the enemy to 0, ends the exchange: the striker hops back and the enemy
/// hops back too or is knocked down, by a draw. A head round without strikes (a script may write
/// one) is passed over: the round goes, and both fighters land, with no draw, the same on every
/// client.
/// </summary>
public sealed class FightAttackState : BaseState
{
    public const string HitSound = "Assets/SaBong/Art/Audio/arenahit.mp3";
    public const string HitSound2 = "Assets/SaBong/Art/Audio/arenahit2.mp3";
    public const string StrikeSound = "Assets/SaBong/Art/Audio/cock3.mp3";

    // Seconds between two strikes of one fighter in a round.
    const float StrikeInterval = 0.1f;

    // How long a hit effect stays.
    const float HitEffectSeconds = 1.6f;

    static readonly Vector3 ShakeStrength = new(0f, -0.02f, 0f);

    /// <summary>The changes this state makes pass two empty arguments.</summary>
    static readonly object?[] TwoEmpty = [null, null];

    /// <summary>Seconds until this fighter's next strike.</summary>
    public float attackTime;

    /// <summary>The last hit effect.</summary>
    public Node? effectObj;

    public FightAttackState(CockControl cock, int seed) : base(cock, (uint)CockControl.CockState.FightAttak, seed)
    {
    }

    public override void OnEnter(IState? prevState, object?[] ags)
    {
        attackTime = Randomf.Range(0f, 0.2f);
        cock.Animator?.SetTrigger(CockControl.AttackTrigger);
    }

    public override void OnUpdate()
    {
        var director = Director;
        if (director is null)
        {
            return;
        }
        var rounds = director.attackRounds;
        if (rounds.Count == 0)
        {
            return;
        }
        if (rounds[0].AttackDatas is not { Count: > 0 } strikes)
        {
            director.NextAttackRound();
            cock.StateMachine?.ChangeState((uint)CockControl.CockState.FightLand, TwoEmpty);
            cock.Enemy?.StateMachine?.ChangeState((uint)CockControl.CockState.FightLand, TwoEmpty);
            return;
        }
        var strike = strikes[0];
        if (cock.Id != strike.attackId)
        {
            return;
        }
        attackTime -= Time.FixedDeltaTime;
        if (attackTime > 0f)
        {
            return;
        }
        Strike(director, strikes, strike);
    }

    void Strike(SaBongControl director, List<SaBongControl.AttackData> strikes, SaBongControl.AttackData strike)
    {
        var enemy = cock.Enemy;
        var position = cock.Node.Position;
        director.PlaySound(Randomf.value < 0.5f ? HitSound : HitSound2, position);
        director.PlaySound(StrikeSound, position);
        Log("： Attack");
        if (director.CameraRoot is { IsAlive: true } root)
        {
            Tweens.ShakePosition(root, 0.1f, ShakeStrength, 10, 90f, fadeOut: true, local: true);
        }
        if (enemy is null)
        {
            return;
        }
        // At 0 or less this ends the fight at once, and both fighters stand in Idle for a moment.
        enemy.HP -= strike.damage;
        if (!ReferenceEquals(cock.StateMachine?.GetState(StateID), this))
        {
            // The end handler set the fighter up for another fight: this exchange is over.
            return;
        }
        var rounds = director.attackRounds;
        if (strikes.Count > 0)
        {
            strikes.RemoveAt(0);
        }
        string effect;
        if (enemy.HP > 0 && strikes.Count > 0)
        {
            effect = FightEffects.Hit;
        }
        else
        {
            if (strikes.Count == 0 && rounds.Count > 0 && ReferenceEquals(rounds[0].AttackDatas, strikes))
            {
                director.NextAttackRound();
            }
            ChangeTo(CockControl.CockState.FightLand, TwoEmpty);
            bool hopBack = Randomf.value <= 0.4f && enemy.HP > 0;
            enemy.StateMachine?.ChangeState((uint)(hopBack ? CockControl.CockState.FightLand : CockControl.CockState.FightHitFall), TwoEmpty);
            effect = FightEffects.HitEnd;
        }
        effectObj = FightEffects.Spawn(effect, director.Node);
        if (effectObj is not null)
        {
            EngineObject.Destroy(effectObj, HitEffectSeconds);
            if (enemy.model is { IsAlive: true } model)
            {
                effectObj.Position = model.Position;
                effectObj.LocalRotation = model.LocalRotation;
            }
        }
        attackTime = StrikeInterval;
    }
}
