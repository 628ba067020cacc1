namespace Platform.Engine;

/// <summary>
/// The engine's global random generator, for looks that need not agree between clients (an idle
/// animation's start, a camera shake). It is the same generator the seeded game streams use
/// (<see cref="XorShift128"/>); its state can be read and set, so a stream can borrow it. Seeded
/// from the process's tick count at start-up. Main thread only.
/// </summary>
public static class EngineRandom
{
    static XorShift128 s_state = XorShift128.FromSeed(Environment.TickCount);

    /// <summary>The generator's whole state.</summary>
    public static XorShift128 State
    {
        get => s_state;
        set => s_state = value;
    }

    public static void InitState(int seed) => s_state = XorShift128.FromSeed(seed);

    /// <summary>From 0 to 1, both included.</summary>
    public static float value => s_state.Value();

    /// <summary>From <paramref name="min"/> up to <paramref name="max"/>, the maximum excluded.</summary>
    public static int Range(int min, int max) => s_state.Range(min, max);

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => s_state.Range(min, max);
}
