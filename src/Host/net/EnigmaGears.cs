namespace Norvale;

/// <summary>
/// Expands a seed into one of <see cref="Enigma"/>'s 256-byte tables. The generator is written out
/// here rather than taken from the runtime's random classes, whose sequences are not promised to
/// stay the same between releases: the tables must not change, or a peer could no longer read the
/// stream. Nothing in this file may change.
/// </summary>
internal static class EnigmaGears
{
    public const int Length = 256;

    /// <summary>A permutation of 0..255 (each byte once), shuffled by SplitMix64 from <paramref name="seed"/>.</summary>
    public static byte[] Build(ulong seed)
    {
        var gear = new byte[Length];
        for (int i = 0; i < Length; i++)
        {
            gear[i] = (byte)i;
        }
        ulong state = seed;
        for (int i = Length - 1; i > 0; i--)
        {
            // The modulo bias is irrelevant for a fixed table and keeps the expansion easy to
            // reproduce at the other end.
            int j = (int)(Next(ref state) % (ulong)(i + 1));
            (gear[i], gear[j]) = (gear[j], gear[i]);
        }
        return gear;
    }

    static ulong Next(ref ulong state)
    {
        state += 0x9E37_79B9_7F4A_7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EBUL;
        return z ^ (z >> 31);
    }
}
