using Platform.Engine;

namespace Game.SaBong;

/// <summary>
/// A seeded random stream of the cockfight: the director, each fighter and each fighter state own
/// one, all seeded in a fixed order from the one seed the game server sends, so every client plays
/// the same choreography. It is the engine's generator (<see cref="XorShift128"/>) with a state of
/// its own: drawing from a stream never moves the engine's global generator, and global draws
/// never move a stream. Every draw takes exactly one step, a float draw with equal bounds too.
/// </summary>
/// <remarks>
/// What the same seed gives is the same sequence of draws. Which draw a fight makes when also
/// depends on when tweens end, and tweens end on frames: a fight is the same run to run for the
/// same seed and table on the same frame clock, but clients on different frame rates may part.
/// </remarks>
public sealed class Randomf
{
    XorShift128 state;

    public Randomf(int seed)
    {
        state = XorShift128.FromSeed(seed);
    }

    /// <summary>From <paramref name="min"/> up to <paramref name="max"/>, the maximum excluded; bounds the wrong way round count down from <paramref name="min"/>.</summary>
    public int Range(int min, int max) => state.Range(min, max);

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => state.Range(min, max);

    /// <summary>From 0 to 1, both included.</summary>
    public float value => state.Value();
}
