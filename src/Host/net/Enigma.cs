using Platform.Engine;

namespace Norvale;

/// <summary>
/// A byte-stream scrambler: each byte is XORed with one byte from each of three tables, and the three
/// table positions advance like the wheels of an odometer, so the key stream repeats only after
/// 256³ bytes. Encoding and decoding are the same step with separate positions, so one instance can
/// scramble an outgoing stream and unscramble an incoming one at once.
/// This is obfuscation, not encryption: the tables are fixed and built into the program, and anyone
/// holding a copy of it can read the stream. Nothing in the host uses it, the scripts do not see it,
/// and it must not be used to protect anything; the TCP channel has its own body cipher.
/// </summary>
public sealed class Enigma
{
    // The tables are part of the stream's format: a peer reading it needs exactly these bytes, so
    // neither the seeds nor the way they are expanded may ever change.
    internal static readonly byte[] STATIC_GEAR1 = EnigmaGears.Build(0x5354_4154_4943_0001UL);
    internal static readonly byte[] STATIC_GEAR2 = EnigmaGears.Build(0x5354_4154_4943_0002UL);
    internal static readonly byte[] STATIC_GEAR3 = EnigmaGears.Build(0x5354_4154_4943_0003UL);
    internal static readonly byte[] Mono_GEAR1 = EnigmaGears.Build(0x4D4F_4E4F_0000_0001UL);
    internal static readonly byte[] Mono_GEAR2 = EnigmaGears.Build(0x4D4F_4E4F_0000_0002UL);
    internal static readonly byte[] Mono_GEAR3 = EnigmaGears.Build(0x4D4F_4E4F_0000_0003UL);

    byte[] GEAR1 = STATIC_GEAR1;
    byte[] GEAR2 = STATIC_GEAR2;
    byte[] GEAR3 = STATIC_GEAR3;

    int m_iEncodeIdx1;
    int m_iEncodeIdx2;
    int m_iEncodeIdx3;

    int m_iDecodeIdx1;
    int m_iDecodeIdx2;
    int m_iDecodeIdx3;

    static Enigma? m_pInstance;

    public static Enigma getInstance() => m_pInstance ??= new Enigma();

    /// <summary>The three encoding positions, for tests.</summary>
    internal (int P1, int P2, int P3) EncodeIndex => (m_iEncodeIdx1, m_iEncodeIdx2, m_iEncodeIdx3);

    /// <summary>The three decoding positions, for tests.</summary>
    internal (int P1, int P2, int P3) DecodeIndex => (m_iDecodeIdx1, m_iDecodeIdx2, m_iDecodeIdx3);

    /// <summary>Switches to the second set of tables, or back to the first; the positions stay where they are.</summary>
    public void ChangeGEAR(bool isMono)
    {
        GEAR1 = isMono ? Mono_GEAR1 : STATIC_GEAR1;
        GEAR2 = isMono ? Mono_GEAR2 : STATIC_GEAR2;
        GEAR3 = isMono ? Mono_GEAR3 : STATIC_GEAR3;
    }

    /// <summary>Puts all three encoding positions at <paramref name="index"/>; one outside every table is refused.</summary>
    public void SetEncodeIndex(int index)
    {
        if (!IsInRange(index))
        {
            return;
        }
        m_iEncodeIdx1 = index;
        m_iEncodeIdx2 = index;
        m_iEncodeIdx3 = index;
    }

    /// <summary>Puts all three decoding positions at <paramref name="index"/>; one outside every table is refused.</summary>
    public void SetDecodeIndex(int index)
    {
        if (!IsInRange(index))
        {
            return;
        }
        m_iDecodeIdx1 = index;
        m_iDecodeIdx2 = index;
        m_iDecodeIdx3 = index;
    }

    /// <summary>A new array of the same length, scrambled with the encoding positions, which carry on.</summary>
    public byte[] encode(byte[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new byte[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            result[i] = enxor(source[i]);
        }
        return result;
    }

    /// <summary>A new array of the same length, unscrambled with the decoding positions, which carry on.</summary>
    public byte[] decode(byte[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new byte[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            result[i] = dexor(source[i]);
        }
        return result;
    }

    public byte enxor(byte source) => Step(source, ref m_iEncodeIdx1, ref m_iEncodeIdx2, ref m_iEncodeIdx3);

    public byte dexor(byte source) => Step(source, ref m_iDecodeIdx1, ref m_iDecodeIdx2, ref m_iDecodeIdx3);

    // Both ends must step their wheels identically: the last wheel moves every byte and carries
    // into the middle one, which carries into the first.
    byte Step(byte source, ref int p1, ref int p2, ref int p3)
    {
        byte result = (byte)(source ^ GEAR1[p1] ^ GEAR2[p2] ^ GEAR3[p3]);
        p3++;
        if (p3 >= GEAR3.Length)
        {
            p3 = 0;
            p2++;
            if (p2 >= GEAR2.Length)
            {
                p2 = 0;
                p1++;
                if (p1 >= GEAR1.Length)
                {
                    p1 = 0;
                }
            }
        }
        return result;
    }

    // Negative positions are refused as well: a later step would index before the tables.
    bool IsInRange(int index)
    {
        if (index >= 0 && index < GEAR1.Length && index < GEAR2.Length && index < GEAR3.Length)
        {
            return true;
        }
        EngineLog.Error("Index is out of range. Index=" + index);
        return false;
    }
}
