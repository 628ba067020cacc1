namespace Platform.Engine;

/// <summary>
/// The engine's random generator: xorshift128 over four 32-bit words. Every client of a game that
/// replays from a seed must draw the same numbers, so nothing here may change: the seeding, the
/// step, and how a step becomes an integer or a float are fixed, and pinned by golden values in
/// the tests. Each draw takes exactly one step.
/// </summary>
public struct XorShift128 : IEquatable<XorShift128>
{
    // The multiplier of the classic 32-bit linear seed expansion (Knuth's, as in MT19937's seeding).
    const uint SeedMultiplier = 1812433253u;

    // 23 bits of a step make the float: its mantissa's width, so every value is exact.
    const uint FloatMask = 0x7FFFFF;
    const float FloatScale = 8388607f;

    public uint S0;
    public uint S1;
    public uint S2;
    public uint S3;

    public XorShift128(uint s0, uint s1, uint s2, uint s3)
    {
        S0 = s0;
        S1 = s1;
        S2 = s2;
        S3 = s3;
    }

    /// <summary>The state a seed gives: the seed's bits, then each word from the one before.</summary>
    public static XorShift128 FromSeed(int seed)
    {
        unchecked
        {
            uint s0 = (uint)seed;
            uint s1 = s0 * SeedMultiplier + 1u;
            uint s2 = s1 * SeedMultiplier + 1u;
            uint s3 = s2 * SeedMultiplier + 1u;
            return new XorShift128(s0, s1, s2, s3);
        }
    }

    /// <summary>One step; answers the new last word.</summary>
    public uint Next()
    {
        uint t = S0 ^ (S0 << 11);
        S0 = S1;
        S1 = S2;
        S2 = S3;
        S3 = S3 ^ (S3 >> 19) ^ t ^ (t >> 8);
        return S3;
    }

    /// <summary>
    /// From <paramref name="min"/> up to <paramref name="max"/>, the maximum excluded. Bounds the
    /// wrong way round count down from <paramref name="min"/>: (-1, -3) answers -1 or -2. Equal
    /// bounds answer the bound (and still take a step).
    /// </summary>
    public int Range(int min, int max)
    {
        uint n = Next();
        unchecked
        {
            if (min == max)
            {
                return min;
            }
            // The difference of two ints always fits 32 unsigned bits, so the wrap is exact.
            if (min < max)
            {
                return min + (int)(n % (uint)(max - min));
            }
            return min - (int)(n % (uint)(min - max));
        }
    }

    /// <summary>From 0 to 1, both included.</summary>
    public float Value() => (Next() & FloatMask) / FloatScale;

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included (one step, also for equal bounds).</summary>
    public float Range(float min, float max)
    {
        float v = Value();
        return min + (max - min) * v;
    }

    public readonly bool Equals(XorShift128 other) => S0 == other.S0 && S1 == other.S1 && S2 == other.S2 && S3 == other.S3;

    public override readonly bool Equals(object? obj) => obj is XorShift128 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(S0, S1, S2, S3);

    public override readonly string ToString() => $"({S0:X8}, {S1:X8}, {S2:X8}, {S3:X8})";

    public static bool operator ==(XorShift128 a, XorShift128 b) => a.Equals(b);

    public static bool operator !=(XorShift128 a, XorShift128 b) => !a.Equals(b);
}
