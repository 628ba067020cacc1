using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class AudioUtilsTests
{
    static float[] Resampled(float[] samples, int from, int to)
    {
        var block = new BigArray<float>(samples.Length, samples.Length);
        block.CopyFrom(samples, 0, 0, samples.Length * sizeof(float));
        AudioUtils.Resample(block, from, to);
        return block.Items[..block.Length];
    }

    public static TheoryData<int, int, float[], float[]> Resamples => new()
    {
        { 16000, 16000, [1, 2, 3], [1, 2, 3] },
        { 16000, 8000, [0, 1, 2, 3, 4, 5, 6, 7], [0, 2, 4, 6] },
        { 8000, 16000, [0, 1, 2, 3], [0, 0, 1, 1, 2, 2, 3, 3] },
        { 48000, 16000, [0, 1, 2, 3, 4, 5, 6], [0, 3, 6] },
        { 44100, 16000, [0, 1, 2, 3, 4, 5, 6, 7, 8], [0, 2, 5, 8] },
        { 16000, 8000, [], [] },
    };

    [Theory]
    [MemberData(nameof(Resamples))]
    public void Resampling_takes_the_nearest_earlier_sample_for_as_long_as_the_input_lasts(int from, int to, float[] input, float[] expected)
    {
        Assert.Equal(expected, Resampled(input, from, to));
    }

    [Fact]
    public void A_capture_chunk_at_8000_Hz_doubles_to_wideband()
    {
        Assert.Equal(640, Resampled(new float[320], 8000, 16000).Length);
    }

    [Theory]
    [InlineData(FrequencyMode.Narrow, 8000)]
    [InlineData(FrequencyMode.Wide, 16000)]
    [InlineData(FrequencyMode.UltraWide, 32000)]
    [InlineData((FrequencyMode)7, 16000)]
    public void Each_mode_has_its_band_rate_and_anything_else_is_wideband(FrequencyMode mode, int hertz)
    {
        Assert.Equal(hertz, AudioUtils.GetFrequency(mode));
    }

    [Fact]
    public void Levels_are_measured_by_magnitude_and_scaled_in_place()
    {
        float[] samples = [0.25f, -0.75f, 0.5f];

        Assert.Equal(0.75f, AudioUtils.GetMaxAmplitude(samples));
        Assert.Equal(0f, AudioUtils.GetMaxAmplitude(Array.Empty<float>()));
        AudioUtils.ApplyGain(samples, 2f);
        Assert.Equal(new[] { 0.5f, -1.5f, 1f }, samples);
        var block = new BigArray<float>(4, 2);
        block.CopyFrom([1f, -3f, 9f, 9f], 0, 0, 16);
        Assert.Equal(3f, AudioUtils.GetMaxAmplitude(block));
    }
}
