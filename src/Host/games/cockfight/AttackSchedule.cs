using AttackData = Game.SaBong.SaBongControl.AttackData;
using AttackRound = Game.SaBong.SaBongControl.AttackRound;

namespace Game.SaBong;

/// <summary>
/// Spreads a fight's strikes over timed rounds: strikes come in rounds of one to a few, rounds in
/// batches separated by longer pauses, and the whole schedule is fitted to the fight's length by
/// drawing it again with other batch and round sizes until it fits. A pure function of the
/// strikes, the parameters and the stream: the same stream state gives the same rounds.
/// </summary>
/// <remarks>
/// Every client must build the same rounds, so the draws, their order and the single-precision
/// arithmetic here must not change: (start t), then per batch its share p, per round its gap r and
/// size k, per batch its pause; the same again for every re-fit.
/// </remarks>
internal static class AttackSchedule
{
    // The re-fit steps the batch share by this much (in single precision, as every client does).
    const float ShareStep = 0.05f;

    // The most strikes one round takes once a shortening re-fit has grown the rounds.
    const int MaxRoundSize = 4;

    /// <summary>
    /// Builds the rounds into <paramref name="rounds"/> (emptied first) and answers the fight's
    /// length: the last round's time, or <paramref name="time"/> when that is earlier. A shortening
    /// re-fit can make rounds without strikes; they are dropped once the last re-fit has run (the
    /// draws stay as they were, and the last round always holds a strike), so a fight never waits
    /// on a round with nothing to strike.
    /// </summary>
    /// <exception cref="ArgumentException">There are no strikes; <paramref name="rounds"/> is left as it was.</exception>
    public static float Build(IReadOnlyList<AttackData> strikes, float time, bool isOutTime, float minP, float maxP, int attackMinP, int attackMaxP, Randomf stream, List<AttackRound> rounds)
    {
        ArgumentNullException.ThrowIfNull(strikes);
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(rounds);
        if (strikes.Count == 0)
        {
            throw new ArgumentException("A fight needs at least one strike.", nameof(strikes));
        }
        Fit(strikes, time, isOutTime, minP, maxP, attackMinP, attackMaxP, stream, rounds);
        rounds.RemoveAll(static r => r.AttackDatas.Count == 0);
        return Math.Min(rounds[^1].time, time);
    }

    static void Fit(IReadOnlyList<AttackData> strikes, float time, bool isOutTime, float minP, float maxP, int attackMinP, int attackMaxP, Randomf stream, List<AttackRound> rounds)
    {
        int count = strikes.Count;
        float t = stream.Range(-1f, 3f);
        rounds.Clear();
        int i = 0;
        while (i < count)
        {
            float p = stream.Range(minP, maxP);
            int n = (int)MathF.Ceiling(p * (count - i));
            while (n >= 1 && i < count)
            {
                float r = stream.Range(2f, 3f);
                int k = stream.Range(attackMinP, attackMaxP + 1);
                t += r;
                float roundTime = t;
                int end = Math.Min(count, i + k);
                var taken = new List<AttackData>(Math.Max(0, end - i));
                for (; i < end; i++)
                {
                    taken.Add(strikes[i]);
                    t += 0.05f;
                    n--;
                }
                rounds.Add(new AttackRound(roundTime, taken));
            }
            t += stream.Range(5, 8);
        }
        float last = rounds[^1].time;
        if (isOutTime)
        {
            // A time-out fight must fill its length: smaller batches and rounds make it longer.
            if (minP > 0f && last < time)
            {
                Fit(strikes, time, true, minP - ShareStep, maxP - ShareStep, 1, Math.Max(1, attackMaxP - 1), stream, rounds);
            }
        }
        else if (minP < 1f && last > time)
        {
            // Any other fight must end within its length: larger batches and rounds make it shorter.
            int nextMin = attackMinP + attackMaxP == 4 ? 1 : 0;
            Fit(strikes, time, false, minP + ShareStep, maxP + ShareStep, nextMin, Math.Min(attackMaxP + 1, MaxRoundSize), stream, rounds);
        }
    }
}
