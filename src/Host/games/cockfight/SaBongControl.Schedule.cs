using Platform.Scripting;

namespace Game.SaBong;

// The fight table the scripts pass and the schedule built from it.
public sealed partial class SaBongControl
{
    // The schedule's first batch takes 30 to 40 % of the strikes, its rounds 1 to 3 strikes each.
    const float FirstMinShare = 0.3f;
    const float FirstMaxShare = 0.4f;
    const int FirstMinRound = 1;
    const int FirstMaxRound = 3;

    /// <summary>The "win" value of a fight ended by time-out.</summary>
    public const int TimeOutResult = 3;

    /// <summary>
    /// Reads the fight table ("win", "battleTime", then the strikes of "battleResult", each with
    /// "attackId", "attackPlace" and "damage", numbers truncated toward zero), builds the rounds
    /// and answers the fight's length. A missing or mistyped value fails the call with the values
    /// read before it kept; the rounds change only once every strike has been read, and a table
    /// without strikes is refused before they do.
    /// </summary>
    public float InitAttackList(LuaTable battleData)
    {
        ArgumentNullException.ThrowIfNull(battleData);
        var stream = randomf ?? throw new InvalidOperationException("ResetGame seeds the fight before its table is read.");
        BattleResult = FightTable.ReadInt(battleData, "win");
        EndTime = (float)FightTable.ReadNumber(battleData, "battleTime");
        var strikes = FightTable.ReadStrikes(battleData);
        if (strikes.Count == 0)
        {
            throw new ArgumentException("The fight table's \"battleResult\" holds no strike.", nameof(battleData));
        }
        return AttackSchedule.Build(strikes, EndTime, BattleResult == TimeOutResult, FirstMinShare, FirstMaxShare, FirstMinRound, FirstMaxRound, stream, attackRounds);
    }

    /// <summary>The scheduler over strikes already read, from the director's stream where it stands.</summary>
    internal float InitAttackList(IReadOnlyList<AttackData> battleResults, float time, bool isOutTime = false, float minP = FirstMinShare, float maxP = FirstMaxShare, int attackMinP = FirstMinRound, int attackMaxP = FirstMaxRound)
    {
        var stream = randomf ?? throw new InvalidOperationException("ResetGame seeds the fight before its schedule is built.");
        return AttackSchedule.Build(battleResults, time, isOutTime, minP, maxP, attackMinP, attackMaxP, stream, attackRounds);
    }
}
