namespace Quillmark.VoIP;

/// <summary>The recorder's thinning of encoded frames: a frame goes when a uniform draw is at or below the packet loss.</summary>
public static class VoiceDropRule
{
    // Draws are whole steps of 2^-24, so 0 and 1 both come up and every step is exact in a float.
    const int DrawSteps = 1 << 24;

    /// <summary>True when the frame drawn for is dropped. A loss of 0 still drops a draw of exactly 0; a negative loss keeps all.</summary>
    public static bool Drops(float draw, float packetLoss) => draw <= packetLoss;

    /// <summary>A uniform number from 0 to 1, both ends included.</summary>
    public static float UniformDraw() => UniformDraw(Random.Shared);

    /// <summary>A uniform number from 0 to 1, both ends included, from <paramref name="random"/>: a seeded one repeats its draws.</summary>
    public static float UniformDraw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next(DrawSteps + 1) / (float)DrawSteps;
    }
}
