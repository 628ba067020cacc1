using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public sealed class MicrophoneTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log = EngineLog.Capture();

    public void Dispose()
    {
        Microphone.Close();
        _log.Dispose();
        Time.TimeScale = 1f;
    }

    int Count(LogType type, string text = "") => _log.Entries.Count(e => e.Type == type && e.Condition.Contains(text, StringComparison.Ordinal));

    // A ramp makes every sample tell where in the file it came from.
    static float[] Ramp(int count) => Enumerable.Range(0, count).Select(i => i / (float)count).ToArray();

    static float[] Read(AudioClip clip, int count)
    {
        var values = new float[count];
        clip.GetData(values, 0);
        return values;
    }

    [Fact]
    public void A_file_is_heard_as_the_unscaled_clock_runs_never_all_at_once()
    {
        var file = Ramp(16000);
        Microphone.Backend = new WavFileMicrophone(file, 16000, "voice");

        var clip = Microphone.Start(null, false, 2, 16000)!;
        Assert.Equal(0, Microphone.GetPosition(null));
        _host.Step(0.25);
        Assert.Equal(4000, Microphone.GetPosition(null));
        // A stopped game clock does not stop a microphone.
        Time.TimeScale = 0f;
        _host.Step(0.25, 2);

        Assert.Equal(12000, Microphone.GetPosition(null));
        Assert.True(Microphone.IsRecording(null));
        Assert.Equal(file.Take(12000), Read(clip, 12000));
        Assert.Equal(32000, clip.Samples);
        Assert.Equal(16000, clip.Frequency);
    }

    [Fact]
    public void A_capture_that_does_not_loop_stops_full_and_its_position_stays_at_the_clip_length()
    {
        Microphone.Backend = new WavFileMicrophone(Ramp(48000), 16000, "voice");
        var clip = Microphone.Start(null, false, 1, 16000)!;

        _host.Step(0.75);
        _host.Step(0.75);

        Assert.Equal(16000, Microphone.GetPosition(null));
        Assert.False(Microphone.IsRecording(null));
        _host.Step(1);
        Assert.Equal(16000, Microphone.GetPosition(null));
        Assert.Equal(Ramp(48000).Take(16000), Read(clip, 16000));
        Microphone.End(null);
        Assert.Equal(0, Microphone.GetPosition(null));
    }

    [Fact]
    public void A_looping_capture_wraps_over_the_start_of_its_clip()
    {
        var file = Ramp(48000);
        Microphone.Backend = new WavFileMicrophone(file, 16000, "voice");
        var clip = Microphone.Start(null, true, 1, 16000)!;

        _host.Step(1.5);

        Assert.Equal(8000, Microphone.GetPosition(null));
        Assert.True(Microphone.IsRecording(null));
        var values = Read(clip, 16000);
        Assert.Equal(file[16000], values[0]);
        Assert.Equal(file[8000], values[8000]);
    }

    [Fact]
    public void The_file_rate_is_the_device_maximum_and_a_lower_rate_is_resampled_from_it()
    {
        // A 100 Hz tone at 22,050 Hz, asked for at 16 kHz: the clip holds the same tone.
        var file = Enumerable.Range(0, 22050).Select(i => MathF.Sin(2 * MathF.PI * 100 * i / 22050f)).ToArray();
        Microphone.Backend = new WavFileMicrophone(file, 22050, "voice");

        Microphone.GetDeviceCaps(null, out int min, out int max);
        var clip = Microphone.Start(null, false, 1, 16000)!;
        _host.Step(1);

        Assert.Equal(16000, Microphone.GetPosition(null));
        Assert.Equal((0, 22050), (min, max));
        Assert.Equal(16000, clip.Frequency);
        var values = Read(clip, 16000);
        for (int i = 0; i < values.Length; i += 997)
        {
            Assert.Equal(MathF.Sin(2 * MathF.PI * 100 * i / 16000f), values[i], 0.02f);
        }
    }

    [Fact]
    public void After_the_file_ends_the_microphone_hears_silence()
    {
        Microphone.Backend = new WavFileMicrophone([0.5f, 0.5f, 0.5f, 0.5f], 8, "voice");
        var clip = Microphone.Start(null, false, 1, 8)!;

        _host.Step(1);

        Assert.Equal(8, Microphone.GetPosition(null));
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f }, Read(clip, 8));
    }

    [Theory]
    [InlineData(0, 16000)]
    [InlineData(-5, 16000)]
    [InlineData(Microphone.MaxLengthSeconds + 1, 16000)]
    [InlineData(60, 0)]
    public void A_length_or_rate_out_of_range_starts_nothing(int seconds, int frequency)
    {
        Microphone.Backend = new WavFileMicrophone(Ramp(100), 16000, "voice");

        Assert.Null(Microphone.Start(null, false, seconds, frequency));

        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(1, Count(LogType.Warning));
    }

    [Fact]
    public void Without_a_backend_there_is_no_device_and_nothing_starts()
    {
        Microphone.Backend = new NoMicrophone();

        Assert.Empty(Microphone.Devices);
        Assert.Null(Microphone.Start(null, false, 1, 16000));
        Microphone.GetDeviceCaps(null, out int min, out int max);
        Assert.Equal((0, 0), (min, max));
    }

    [Fact]
    public void A_headless_run_takes_the_fallback_file_and_a_missing_one_leaves_no_microphone()
    {
        var dir = Directory.CreateTempSubdirectory("mic-").FullName;
        try
        {
            var wav = Path.Combine(dir, "voice.wav");
            WaveFile.WriteMono(wav, Ramp(800), 8000);

            var chosen = Assert.IsType<WavFileMicrophone>(Microphone.Open(headless: true, namedFile: null, fallbackFile: wav));
            Assert.Equal(["WAV file voice.wav"], chosen.Devices);
            Assert.Equal(8000, chosen.Frequency);

            Assert.IsType<NoMicrophone>(Microphone.Open(headless: true, namedFile: null, fallbackFile: Path.Combine(dir, "none.wav")));
            Assert.IsType<NoMicrophone>(Microphone.Open(headless: true, namedFile: Path.Combine(dir, "none.wav"), fallbackFile: wav));
            Assert.True(_log.Contains(LogType.Warning, "cannot stand in for one"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Alsa_reports_a_missing_capture_device_as_no_device_with_its_reason()
    {
        // A PCM name that no configuration defines stands for a machine without a sound card.
        using var alsa = new AlsaMicrophone("tessera_no_such_pcm");

        Assert.Empty(alsa.Devices);
        Assert.Null(alsa.Open(null, 16000));
        alsa.GetDeviceCaps(null, out int min, out int max);

        Assert.Equal((0, 0), (min, max));
        Assert.False(string.IsNullOrEmpty(alsa.Problem));
        Assert.Equal(1, Count(LogType.Log, "no ALSA capture device 'tessera_no_such_pcm'"));
    }

    [Fact]
    public void Alsa_captures_from_its_null_device_on_a_thread_until_the_clip_is_full()
    {
        // ALSA's "null" PCM needs no card: it hands out silence as fast as it is read.
        Microphone.Backend = new AlsaMicrophone("null");
        Assert.Equal(["null"], Microphone.Devices);

        var clip = Microphone.Start(null, false, 1, 16000);

        Assert.NotNull(clip);
        Assert.True(SpinWait.SpinUntil(() => !Microphone.IsRecording(null), TimeSpan.FromSeconds(10)));
        Assert.Equal(clip!.Samples, Microphone.GetPosition(null));
        Assert.All(Read(clip, clip.Samples), v => Assert.Equal(0f, v));
        Assert.Equal(["null"], Microphone.Devices);
    }
}
