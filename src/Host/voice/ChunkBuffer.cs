namespace Quillmark.VoIP;

/// <summary>
/// Samples waiting to be cut into codec frames. Blocks come in whatever size the capture gives and
/// leave a frame at a time from the front; what is left over (less than a frame) waits for the
/// next block, also across recordings. Main thread only.
/// </summary>
public sealed class ChunkBuffer
{
    readonly FastList<float> samples = new();

    /// <summary>Samples waiting.</summary>
    public int Count => samples.Count;

    /// <summary>Appends a block with one growth test and one raw copy.</summary>
    public void AddSamples(BigArray<float> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int n = data.Length;
        int old = samples.Count;
        samples.EnsureCapacity(old + n);
        samples.ForceCount(old + n);
        data.CopyTo(0, samples.Items, old * sizeof(float), n * sizeof(float));
    }

    /// <summary>Moves the oldest <c>chunk.Length</c> samples into <paramref name="chunk"/>; false, with nothing moved, while fewer wait.</summary>
    public bool RetrieveChunk(float[] chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        if (samples.Count < chunk.Length)
        {
            return false;
        }
        Array.Copy(samples.Items, chunk, chunk.Length);
        samples.RemoveRange(0, chunk.Length);
        return true;
    }
}
