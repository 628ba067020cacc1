using System.Globalization;
using Host.Voice;
using Platform.Audio;
using Platform.Engine;
using Quillmark.VoIP;

namespace Benchmarks.Voice;

/// <summary>
/// A WAV file through the whole voice road and back, as a measurement rather than a timing: the
/// file stands in for the microphone, the capture device reads it frame by frame at 30 frames a
/// second, the loop-back controller thins the frames with the recorder's drop rule (seeded) and
/// packs the blob, and the blob is decoded into the player's clip. Prints the RMS level of the
/// input (the whole file, and the stretch that was recorded, at the recording's rate) and of the
/// decoded clip, and how well the two correlate at the codec's delay; writes the clip as a WAV.
/// Run: dotnet run -c Release --project bench/Benchmarks -- voice-roundtrip [IN.wav] [--out OUT.wav]
///   [--seconds N] [--mode 1|2|3] [--loss P] [--seed N]
/// Without IN the sample voice of the packaged content is used.
/// </summary>
internal static class VoiceRoundTrip
{
    const double FrameSeconds = 1.0 / 30;

    // Frames the decoded clip may lag its input by: the codec's look-ahead and delay stay under two at every rate.
    const int MaxLagFrames = 2;

    public static int Run(string[] args)
    {
        string input = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Microphone", "SampleVoice.wav");
        string? output = null;
        int? seconds = null;
        int mode = 2;
        float loss = 0.1f;
        int seed = 1;
        var positional = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--mode":
                    mode = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--loss":
                    loss = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--out":
                    output = args[++i];
                    break;
                case "--seed":
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    positional.Add(args[i]);
                    break;
            }
        }
        if (positional.Count > 0)
        {
            input = positional[0];
        }

        var file = WaveFile.ReadMono(input, out int fileRate);
        int record = Math.Clamp(seconds ?? (int)(file.Length / fileRate), 1, 60);
        var engine = EngineHost.CreateHeadless();
        EngineLog.Enabled = false;
        var microphone = new WavFileMicrophone(file, fileRate, Path.GetFileName(input));
        Microphone.Backend = microphone;
        try
        {
            var node = new Node("Voice");
            var device = node.AddComponent<MicrophoneInputDevice>();
            var player = node.AddComponent<ClipAudioPlayer>();
            var controller = node.AddComponent<LocalVoiceController>();
            controller.SetMicphoneRecordingMode(mode);
            controller.PacketLoss = loss;
            var draws = new Random(seed);
            controller.NextDraw = () => VoiceDropRule.UniformDraw(draws);
            engine.Step(FrameSeconds);

            controller.StartRecording();
            // What the recording heard, at its own rate: the same file through a second capture begun at the same moment.
            using var reference = microphone.Open(null, device.CaptureFrequency)!;
            engine.Step(FrameSeconds, (int)Math.Round(record / FrameSeconds));
            var blob = controller.BuildBlob();
            var frames = controller.Frames.ToArray();
            controller.StopRecording(callBack: true);
            var clip = controller.Decode(blob, controller.recordLength)!;

            var heard = new float[reference.Frequency * record];
            heard = heard[..reference.Read(heard)];
            var decoded = new float[clip.Samples];
            clip.GetData(decoded, 0);
            var stretched = Stretch(heard, reference.Frequency, clip.Frequency, device.ChunkSize);
            var expected = KeptFrames(stretched, frames, clip.Frequency / 50);
            var (correlation, lag) = BestCorrelation(expected, decoded, MaxLagFrames * clip.Frequency / 50);

            Console.WriteLine(Line($"in:   {Path.GetFileName(input)}, {fileRate} Hz, {file.Length / (double)fileRate:0.00} s, RMS {Rms(file):0.0000} ({Db(Rms(file)):0.0} dBFS)"));
            Console.WriteLine(Line($"      the {record} s recorded, at {reference.Frequency} Hz: RMS {Rms(heard):0.0000} ({Db(Rms(heard)):0.0} dBFS)"));
            Console.WriteLine(Line($"road: {device.RecordingFrequency} Hz frames, {controller.recordLength} s, {frames.Length} frames kept of {(frames.Length > 0 ? frames[^1].Index + 1 : 0)} (loss {loss}, seed {seed}), blob {blob.Length} bytes"));
            var written = decoded.AsSpan(0, player.TotalWritten);
            Console.WriteLine(Line($"out:  {clip.Samples} samples at {clip.Frequency} Hz ({clip.Samples / (double)clip.Frequency:0.00} s), RMS {Rms(decoded):0.0000} ({Db(Rms(decoded)):0.0} dBFS)"));
            Console.WriteLine(Line($"      the {written.Length} samples written: RMS {Rms(written):0.0000} ({Db(Rms(written)):0.0} dBFS), {Db(Rms(written) / Rms(expected)):+0.0;-0.0} dB against the kept frames of the input"));
            Console.WriteLine(Line($"      correlation with the kept frames of the input {correlation:0.000} at a codec delay of {lag} samples"));
            if (output is not null)
            {
                WaveFile.WriteMono(output, decoded, clip.Frequency);
                Console.WriteLine("      written to " + output);
            }
            return 0;
        }
        finally
        {
            engine.Shutdown();
            Microphone.Close();
        }
    }

    static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-9));

    // The device's own resampling, chunk by chunk as it reads the capture, so the reference keeps
    // the device's timing exactly (each chunk rounds its length up on its own).
    static float[] Stretch(float[] samples, int from, int to, int chunkSize)
    {
        var result = new List<float>();
        var chunk = new BigArray<float>(chunkSize, chunkSize);
        for (int at = 0; at + chunkSize <= samples.Length; at += chunkSize)
        {
            chunk.Resize(chunkSize);
            chunk.CopyFrom(samples, at * sizeof(float), 0, chunkSize * sizeof(float));
            AudioUtils.Resample(chunk, from, to);
            for (int i = 0; i < chunk.Length; i++)
            {
                result.Add(chunk[i]);
            }
        }
        return result.ToArray();
    }

    // What a listener should hear: the input's 20 ms frames that were kept, back to back, as the
    // decoded clip has them (a dropped frame leaves no gap).
    static float[] KeptFrames(float[] input, VoicePacketWrapper[] frames, int frameSize)
    {
        var kept = new List<float>();
        foreach (var frame in frames)
        {
            long at = (long)frame.Index * frameSize;
            for (int i = 0; i < frameSize; i++)
            {
                kept.Add(at + i < input.Length ? input[at + i] : 0f);
            }
        }
        return kept.ToArray();
    }

    static (double Correlation, int Lag) BestCorrelation(float[] expected, float[] output, int maxLag)
    {
        double best = 0;
        int bestLag = 0;
        for (int lag = 0; lag <= maxLag; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i < expected.Length && i + lag < output.Length; i++)
            {
                double x = expected[i], y = output[i + lag];
                xy += x * y;
                xx += x * x;
                yy += y * y;
            }
            double r = xx > 0 && yy > 0 ? xy / Math.Sqrt(xx * yy) : 0;
            if (r > best)
            {
                best = r;
                bestLag = lag;
            }
        }
        return (best, bestLag);
    }
}
