namespace Quillmark.VoIP;

/// <summary>Rates, the resampler and level helpers of the voice road. Main thread only.</summary>
public static class AudioUtils
{
    // One list serves every resample, so resampling allocates nothing once it has grown.
    static readonly FastList<float> temp = new();

    static IFrequencyProvider? frequencyProvider;

    /// <summary>The codec's rate table: set at first use and again whenever a controller makes its codec.</summary>
    public static IFrequencyProvider FrequencyProvider
    {
        get => frequencyProvider ??= new SpeexFrequencyProvider();
        set => frequencyProvider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Hz.</summary>
    public static int GetFrequency(FrequencyMode mode) => FrequencyProvider.GetFrequency(mode);

    /// <summary>
    /// Resamples in place by taking the nearest earlier sample: output k is input ⌊r·k⌋ with
    /// r = old ÷ new worked in single precision, for as long as that index is inside the input.
    /// Equal rates leave the samples as they are.
    /// </summary>
    public static void Resample(BigArray<float> samples, int oldFrequency, int newFrequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(oldFrequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newFrequency);
        if (oldFrequency == newFrequency)
        {
            return;
        }
        float ratio = (float)oldFrequency / newFrequency;
        var input = samples.Items;
        int inputCount = Math.Min(samples.Length, input.Length);
        temp.Clear();
        for (int k = 0; ; k++)
        {
            int at = (int)(ratio * k);
            if (at >= inputCount)
            {
                break;
            }
            temp.Add(input[at]);
        }
        samples.Resize(temp.Count);
        samples.CopyFrom(temp.Items, 0, 0, temp.Count * sizeof(float));
    }

    public static void ApplyGain(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ApplyGain(samples.AsSpan(), gain);
    }

    public static void ApplyGain(BigArray<float> samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ApplyGain(samples.Items.AsSpan(0, samples.Length), gain);
    }

    /// <summary>The largest magnitude; 0 for no samples.</summary>
    public static float GetMaxAmplitude(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return GetMaxAmplitude(samples.AsSpan());
    }

    public static float GetMaxAmplitude(BigArray<float> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return GetMaxAmplitude(samples.Items.AsSpan(0, samples.Length));
    }

    static void ApplyGain(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    static float GetMaxAmplitude(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float magnitude = Math.Abs(samples[i]);
            if (magnitude > max)
            {
                max = magnitude;
            }
        }
        return max;
    }
}
