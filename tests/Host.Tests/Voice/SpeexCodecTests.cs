using CsCheck;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class SpeexCodecTests : IDisposable
{
    readonly SpeexCodec _codec = new(vbr: false, quality: 4);

    public void Dispose() => _codec.Dispose();

    // A tone sweeping from 300 Hz up over its second: its shape never repeats, so the lag at
    // which the decoded signal matches best is the codec's true delay.
    internal static float[] Sweep(int rate, float seconds, float amplitude = 0.5f)
    {
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            samples[i] = amplitude * MathF.Sin(2 * MathF.PI * (300 * t + 300 * t * t));
        }
        return samples;
    }

    static BigArray<float> Block(float[] samples, int start, int count)
    {
        var block = new BigArray<float>(count, count);
        block.CopyFrom(samples, start * sizeof(float), 0, count * sizeof(float));
        return block;
    }

    // Pushes the samples in capture-sized chunks and collects every frame the codec cuts.
    static List<VoicePacketWrapper> Encode(SpeexCodec codec, float[] samples, int rate)
    {
        var frames = new List<VoicePacketWrapper>();
        for (int at = 0; at + 320 <= samples.Length; at += 320)
        {
            codec.OnAudioAvailable(Block(samples, at, 320));
            while (codec.GetNextEncodedFrame(rate) is { } frame)
            {
                frames.Add(frame);
            }
        }
        return frames;
    }

    static float[] Decode(SpeexCodec codec, List<VoicePacketWrapper> frames)
    {
        var decoded = new List<float>();
        foreach (var frame in frames)
        {
            var block = codec.DecodeFrame(frame);
            for (int i = 0; i < block.Length; i++)
            {
                decoded.Add(block[i]);
            }
        }
        return decoded.ToArray();
    }

    /// <summary>
    /// The best normalised correlation of the source with the output over lags up to
    /// <paramref name="maxLag"/> output samples; each source sample stands for
    /// <paramref name="step"/> output samples.
    /// </summary>
    internal static double BestCorrelation(float[] source, int step, float[] output, int maxLag, int warmUp)
    {
        double best = 0;
        for (int lag = 0; lag <= maxLag; lag++)
        {
            double sxy = 0, sxx = 0, syy = 0;
            for (int i = warmUp; i < source.Length && i * step + lag < output.Length; i++)
            {
                double x = source[i], y = output[i * step + lag];
                sxy += x * y;
                sxx += x * x;
                syy += y * y;
            }
            best = Math.Max(best, sxy / Math.Sqrt(sxx * syy));
        }
        return best;
    }

    static double Rms(float[] samples, int from)
    {
        double sum = 0;
        for (int i = from; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
        }
        return Math.Sqrt(sum / (samples.Length - from));
    }

    [Theory]
    [InlineData(8000, 160)]
    [InlineData(16000, 320)]
    [InlineData(32000, 640)]
    public void A_tone_keeps_its_shape_and_level_through_the_codec_in_every_band(int rate, int frameSize)
    {
        var source = Sweep(rate, 1f);
        int warmUp = rate / 10;

        var frames = Encode(_codec, source, rate);
        var output = Decode(_codec, frames);

        Assert.Equal(source.Length / frameSize, frames.Count);
        Assert.All(frames, f => Assert.Equal(rate / 1000, f.Frequency));
        Assert.Equal(frames.Count * frameSize, output.Length);
        // Speex's algorithmic delay is a frame plus the encoder's look-ahead (at most 349 samples).
        double best = BestCorrelation(source, step: 1, output, maxLag: frameSize + 349, warmUp);
        Assert.True(best > 0.9, $"best correlation {best:F3}");
        Assert.InRange(Rms(output, warmUp) / Rms(source, warmUp), 0.7, 1.3);
    }

    [Fact]
    public void A_frame_waits_until_its_last_sample_has_come_and_the_rest_waits_for_the_next()
    {
        var samples = Sweep(16000, 0.05f);

        _codec.OnAudioAvailable(Block(samples, 0, 200));
        Assert.Null(_codec.GetNextEncodedFrame(16000));
        _codec.OnAudioAvailable(Block(samples, 200, 200));
        var frame = _codec.GetNextEncodedFrame(16000);

        Assert.NotNull(frame);
        Assert.Equal(0UL, frame.Value.Index);
        Assert.Null(_codec.GetNextEncodedFrame(16000));
        Assert.Equal(80, _codec.BufferedSamples);
        _codec.OnAudioAvailable(Block(samples, 400, 80));
        Assert.NotNull(_codec.GetNextEncodedFrame(8000));
        Assert.Equal(0, _codec.BufferedSamples);
    }

    [Fact]
    public void At_quality_four_without_variable_rate_every_frame_of_a_band_has_one_size_and_fits_a_record()
    {
        foreach (int rate in new[] { 8000, 16000, 32000 })
        {
            var sizes = Encode(_codec, [.. Sweep(rate, 0.5f), .. new float[rate / 2]], rate).Select(f => f.RawData.Length).Distinct().ToArray();

            Assert.Single(sizes);
            Assert.InRange(sizes[0], 1, VoicePacketWrapper.MaxFrameLength);
        }
    }

    [Fact]
    public void Variable_rate_spends_fewer_bytes_on_silence_and_a_higher_quality_more_on_a_tone()
    {
        using var variable = new SpeexCodec(vbr: true, quality: 4);
        using var better = new SpeexCodec(vbr: false, quality: 8);
        var tone = Sweep(16000, 0.5f);

        var toneFrames = Encode(variable, tone, 16000);
        var silentFrames = Encode(variable, new float[8000], 16000);
        var betterFrames = Encode(better, tone, 16000);
        var plainFrames = Encode(_codec, tone, 16000);

        Assert.True(silentFrames.Average(f => f.RawData.Length) < toneFrames.Average(f => f.RawData.Length));
        Assert.True(betterFrames[^1].RawData.Length > plainFrames[^1].RawData.Length);
    }

    [Fact]
    public void A_record_packing_more_frames_than_the_scratch_holds_decodes_four_and_no_more()
    {
        // Narrowband frames at quality 4 are exactly 160 bits, so their bytes pack back to back.
        var frames = Encode(_codec, Sweep(8000, 0.12f), 8000);
        Assert.All(frames, f => Assert.Equal(20, f.RawData.Length));

        var two = _codec.DecodeFrame(new VoicePacketWrapper(0, (byte)8, [.. frames[0].RawData, .. frames[1].RawData]));
        Assert.Equal(2 * 160, two.Length);
        var six = _codec.DecodeFrame(new VoicePacketWrapper(0, (byte)8, frames.Take(6).SelectMany(f => f.RawData).ToArray()));
        Assert.Equal(4 * 160, six.Length);
        var none = _codec.DecodeFrame(new VoicePacketWrapper(0, (byte)8, []));
        Assert.Equal(0, none.Length);
    }

    [Theory]
    [InlineData(8, 160)]
    [InlineData(16, 320)]
    [InlineData(32, 640)]
    public void A_lost_frame_is_concealed_with_one_frame_that_carries_on_from_the_frames_before(int kilohertz, int frameSize)
    {
        var frames = Encode(_codec, Sweep(kilohertz * 1000, 0.5f), kilohertz * 1000);
        Decode(_codec, frames);

        var concealed = _codec.GenerateMissingFrame(kilohertz);

        Assert.Equal(frameSize, concealed.Length);
        Assert.Contains(concealed.Items.Take(frameSize), v => v != 0f);
    }

    [Fact]
    public void A_rate_without_a_codec_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _codec.GetNextEncodedFrame(44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => _codec.DecodeFrame(new VoicePacketWrapper(0, (byte)15, [1])));
        Assert.Throws<ArgumentOutOfRangeException>(() => _codec.GenerateMissingFrame(11));
    }

    [Fact]
    public void A_disposed_codec_refuses_work()
    {
        _codec.Dispose();

        Assert.Throws<ObjectDisposedException>(() => _codec.GetNextEncodedFrame(16000));
        Assert.Throws<ObjectDisposedException>(() => _codec.GenerateMissingFrame(16));
    }

    [Fact]
    public void Bytes_from_anywhere_decode_to_whole_frames_within_the_scratch_without_harm()
    {
        Gen.Select(Gen.OneOf<byte>(8, 16, 32), Gen.Byte.Array[0, VoicePacketWrapper.MaxFrameLength]).Sample((rate, bytes) =>
        {
            int frameSize = _codec.GetFrameSize(rate * 1000);

            var decoded = _codec.DecodeFrame(new VoicePacketWrapper(0, rate, bytes));

            Assert.InRange(decoded.Length, 0, 4 * frameSize);
            Assert.Equal(0, decoded.Length % frameSize);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Samples_past_full_scale_are_held_at_it_rather_than_wrapped_before_encoding()
    {
        using var loudCodec = new SpeexCodec(vbr: false, quality: 4);
        var sweep = Sweep(16000, 0.2f);
        var loud = sweep.Select(v => 3 * v).ToArray();
        var held = loud.Select(v => Math.Clamp(v, -1f, 1f)).ToArray();

        var fromLoud = Encode(loudCodec, loud, 16000);
        var fromHeld = Encode(_codec, held, 16000);

        Assert.Equal(fromHeld.Count, fromLoud.Count);
        Assert.All(fromLoud.Zip(fromHeld), pair => Assert.Equal(pair.Second.RawData, pair.First.RawData));
    }
}
