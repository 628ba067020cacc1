using Host.App;
using Host.Voice;
using Platform.Android;
using Platform.Audio;
using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

/// <summary>The recorder driven frame by frame over a WAV file standing in for the microphone.</summary>
public sealed class MicrophoneManagerTests : IDisposable
{
    const string StartListener = "test.start";
    const string FinishListener = "test.finish";

    readonly string _dir = Directory.CreateTempSubdirectory("mic-").FullName;
    readonly List<(string Listener, object? Arg)> _notices = new();
    readonly EngineHost _host;
    readonly LogCapture _log;
    readonly bool _logWas = EngineLog.Enabled;
    NativeModule? _module;

    public MicrophoneManagerTests()
    {
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), Path.Combine(_dir, "content"));
        Preferences.Close();
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _host = EngineHost.CreateHeadless();
        _log = EngineLog.Capture();
        AudioDevice.Open(headless: true);
        new Node("root").AddComponent<VidorIrazud>();
        NativeModule.CallBackNotify += OnNotify;
        UseFile(SpeexCodecTests.Sweep(16000, 5f), 16000);
    }

    public void Dispose()
    {
        NativeModule.CallBackNotify -= OnNotify;
        VidorIrazud.Instance?.RemoveAllModules();
        _host.Shutdown();
        Microphone.Close();
        AudioDevice.Close();
        _log.Dispose();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    void OnNotify(string listener, List<object?> args) => _notices.Add((listener, Assert.Single(args)));

    static void UseFile(float[] samples, int rate) => Microphone.Backend = new WavFileMicrophone(samples, rate, "test voice");

    void RegisterModule()
    {
        _module = new NativeModule();
        VidorIrazud.Instance!.AddModule(_module);
        _module.RegisterOperationType("OnRecordingStart", StartListener);
        _module.RegisterOperationType("OnRecordingFinish", FinishListener);
    }

    MicrophoneManager Recorder(float packetLoss = -1f, Func<float>? draws = null)
    {
        RegisterModule();
        var recorder = MicrophoneManager.Instance();
        recorder.PacketLoss = packetLoss;
        recorder.NextDraw = draws ?? (() => 1f);
        return recorder;
    }

    // Records for whole frames of 0.1 s and finishes.
    VoiceData Record(MicrophoneManager recorder, double seconds)
    {
        recorder.TryStartRecording();
        _host.Step(0.1, (int)Math.Round(seconds * 10));
        recorder.FinishRecording();
        return Finished().Last();
    }

    List<VoiceData> Finished() => _notices.Where(n => n.Listener == FinishListener).Select(n => (VoiceData)n.Arg!).ToList();

    static List<VoicePacketWrapper> FramesOf(byte[] blob)
    {
        var frames = new List<VoicePacketWrapper>();
        var reader = new VoiceBlobReader(blob);
        while (reader.Next(out var frame))
        {
            frames.Add(frame);
        }
        return frames;
    }

    static float Draw(Random random) => VoiceDropRule.UniformDraw(random);

    [Fact]
    public void A_recording_tells_its_start_and_delivers_its_seconds_and_kept_frames_with_the_gaps_of_the_drop_rule()
    {
        var draws = new Random(45);
        var recorder = Recorder(packetLoss: 0.1f, draws: () => Draw(draws));

        var message = Record(recorder, 3);

        // Three seconds of 16 kHz are 150 chunks of 320, one wideband frame each; the same draws decide which stay.
        var replay = new Random(45);
        var kept = Enumerable.Range(0, 150).Where(_ => Draw(replay) > 0.1f).Select(i => (ulong)i).ToList();
        var frames = FramesOf(message.byteData);
        Assert.Equal((StartListener, (object?)"""{"stateCode":"0"}"""), _notices[0]);
        Assert.Equal(2, _notices.Count);
        Assert.Equal(3, message.length);
        Assert.Equal(kept, frames.Select(f => f.Index));
        Assert.InRange(kept.Count, 120, 149);
        Assert.All(frames, f => Assert.Equal(16, f.Frequency));
        Assert.True(_log.Contains(LogType.Log, "StopRecording recordingTime= 3"));
    }

    [Theory]
    [InlineData(0.4, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public void The_seconds_are_rounded_to_whole_ones_with_halves_to_even(double seconds, int expected)
    {
        var recorder = Recorder();

        Assert.Equal(expected, Record(recorder, seconds).length);
    }

    [Fact]
    public void The_loss_threshold_keeps_every_frame_below_zero_and_drops_every_one_at_one()
    {
        var recorder = Recorder(packetLoss: -1f, draws: () => 0f);
        var all = Record(recorder, 1);

        recorder.PacketLoss = 1f;
        recorder.NextDraw = () => 1f;
        var none = Record(recorder, 2);

        Assert.Equal(Enumerable.Range(0, 50).Select(i => (ulong)i), FramesOf(all.byteData).Select(f => f.Index));
        Assert.Empty(none.byteData);
        Assert.Equal(2, none.length);
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 8)]
    [InlineData(2, 16)]
    [InlineData(3, 32)]
    [InlineData(7, 16)]
    public void The_recording_mode_sets_the_frames_rate_from_the_next_start(int level, int kilohertz)
    {
        UseFile(SpeexCodecTests.Sweep(32000, 3f), 32000);
        var recorder = Recorder();
        recorder.TryStartRecording();
        _host.Step(0.1, 5);

        recorder.SetMicphoneRecordingMode(level);
        _host.Step(0.1, 5);
        recorder.FinishRecording();
        var before = Finished().Single();
        var after = Record(recorder, 1);

        Assert.All(FramesOf(before.byteData), f => Assert.Equal(16, f.Frequency));
        Assert.All(FramesOf(after.byteData), f => Assert.Equal(kilohertz, f.Frequency));
        // A second is 50 frames of 20 ms at any rate; an ultra-wideband frame takes two chunks, the last one partly.
        Assert.InRange(FramesOf(after.byteData).Count, 49, 50);
    }

    [Fact]
    public void A_device_whose_highest_rate_is_under_the_mode_records_at_its_rate_and_each_chunk_is_stretched()
    {
        UseFile(SpeexCodecTests.Sweep(8000, 2f), 8000);
        var recorder = Recorder();
        var device = (MicrophoneInputDevice)recorder.AudioInputDevice!;
        var chunks = new List<(int Length, int Rate)>();
        device.OnAudioBufferReady += OnChunk;

        var message = Record(recorder, 1);
        device.OnAudioBufferReady -= OnChunk;

        Assert.Equal(8000, device.CaptureFrequency);
        Assert.Equal(16000, device.RecordingFrequency);
        Assert.Equal(Enumerable.Repeat((640, 16000), 25), chunks);
        Assert.Equal(50, FramesOf(message.byteData).Count);
        Assert.Equal(1, message.length);

        void OnChunk(BigArray<float> data, int rate) => chunks.Add((data.Length, rate));
    }

    [Fact]
    public void A_device_that_answers_no_highest_rate_records_at_the_modes_rate()
    {
        Microphone.Backend = new NoCapsMicrophone(new WavFileMicrophone(SpeexCodecTests.Sweep(8000, 2f), 8000, "test voice"));
        var recorder = Recorder();
        var device = (MicrophoneInputDevice)recorder.AudioInputDevice!;

        recorder.TryStartRecording();

        Assert.Equal(16000, device.CaptureFrequency);
        recorder.CancelRecording();
    }

    [Fact]
    public void A_recording_past_its_longest_stops_growing_and_reports_the_longest()
    {
        var recorder = Recorder();
        recorder.SetMaxRecordingTime(1);

        var message = Record(recorder, 2.5);

        Assert.Equal(1, message.length);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (ulong)i), FramesOf(message.byteData).Select(f => f.Index));
    }

    [Fact]
    public void A_second_start_abandons_the_first_recording_and_numbers_from_zero_again()
    {
        var recorder = Recorder();
        recorder.TryStartRecording();
        _host.Step(0.1, 5);

        var message = Record(recorder, 1);

        Assert.Equal(2, _notices.Count(n => n.Listener == StartListener));
        var only = Assert.Single(Finished());
        Assert.Same(message, only);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (ulong)i), FramesOf(message.byteData).Select(f => f.Index));
    }

    [Fact]
    public void Finishing_twice_or_after_a_cancel_only_says_there_is_no_recording()
    {
        var recorder = Recorder();
        Record(recorder, 1);
        recorder.FinishRecording();

        recorder.TryStartRecording();
        _host.Step(0.1, 5);
        recorder.CancelRecording();
        recorder.FinishRecording();

        Assert.Single(Finished());
        Assert.Equal(2, _log.Entries.Count(e => e.Type == LogType.Log && e.Condition == "[StopRecording] no recording!"));
    }

    [Fact]
    public void Without_a_microphone_nothing_starts_and_the_permission_is_asked_at_every_attempt()
    {
        Microphone.Backend = new NoMicrophone();
        var recorder = Recorder();
        int handles = AndroidLayer.OpenHandles;

        recorder.TryStartRecording();
        recorder.TryStartRecording();
        _host.Step(0.1);

        Assert.Empty(_notices);
        Assert.Equal(2, _log.Entries.Count(e => e.Type == LogType.Warning && e.Condition == "StartRecording():  no  devices can use!"));
        Assert.Equal(2, _log.Entries.Count(e => e.Condition == "The desktop asks no microphone permission."));
        Assert.Equal(handles, AndroidLayer.OpenHandles);
        Assert.False(((MicrophoneInputDevice)recorder.AudioInputDevice!).IsRecording);
    }

    [Fact]
    public void Before_the_native_module_a_start_is_only_warned_about_and_a_finish_fails_yet_ends_the_capture()
    {
        var recorder = MicrophoneManager.Instance();
        var device = (MicrophoneInputDevice)recorder.AudioInputDevice!;

        recorder.TryStartRecording();

        Assert.True(_log.Contains(LogType.Warning, "native event module is not registered"));
        Assert.True(device.IsRecording);
        Assert.Throws<InvalidOperationException>(recorder.FinishRecording);
        Assert.False(device.IsRecording);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void The_recorder_lives_on_one_kept_node_with_its_device_and_player_and_is_made_anew_after_destroy()
    {
        var first = MicrophoneManager.Instance();

        Assert.Same(first, MicrophoneManager.Instance());
        Assert.Equal("MicrophoneManager", first.Node.Name);
        Assert.True(first.Node.KeepAcrossLoads);
        Assert.IsType<MicrophoneInputDevice>(first.AudioInputDevice);
        Assert.IsType<ClipAudioPlayer>(first.AudioOutputDevice);
        Assert.True(first.IsLocal);
        Assert.Equal(0.1f, first.PacketLoss);
        EngineObject.DestroyImmediate(first.Node);
        Assert.NotSame(first, MicrophoneManager.Instance());
    }

    [Fact]
    public void A_recording_decodes_back_into_a_clip_of_its_seconds_that_sounds_like_it_and_plays_that_long()
    {
        var source = SpeexCodecTests.Sweep(16000, 5f);
        var recorder = Recorder();
        var message = Record(recorder, 3);
        var player = (ClipAudioPlayer)recorder.AudioOutputDevice!;

        var clip = recorder.Decode(message.length, message.byteData)!;
        player.Play(string.Empty);

        Assert.Equal(3 * 16000, clip.Samples);
        Assert.Equal(16000, clip.Frequency);
        Assert.Equal(150 * 320, player.TotalWritten);
        var decoded = new float[clip.Samples];
        clip.GetData(decoded, 0);
        double best = SpeexCodecTests.BestCorrelation(source[..(2 * 16000)], step: 1, decoded, maxLag: 320 + 349, warmUp: 1600);
        Assert.True(best > 0.9, $"best correlation {best:F3}");
        Assert.True(player.PlayingSound);
        _host.Step(2.9);
        Assert.True(player.PlayingSound);
        _host.Step(0.2);
        Assert.False(player.PlayingSound);
    }

    [Fact]
    public void A_second_decode_destroys_the_clip_of_the_first()
    {
        var recorder = Recorder();
        var message = Record(recorder, 1);

        var first = recorder.Decode(1, message.byteData)!;
        var second = recorder.Decode(1, message.byteData)!;

        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Same(second, ((ClipAudioPlayer)recorder.AudioOutputDevice!).GetAudioClip());
    }

    [Fact]
    public void Destroying_the_recorder_mid_recording_ends_the_capture_and_delivers_nothing()
    {
        var recorder = Recorder();
        recorder.TryStartRecording();
        _host.Step(0.1, 3);

        EngineObject.DestroyImmediate(recorder.Node);

        Assert.False(Microphone.IsRecording(null));
        Assert.Empty(Finished());
    }

    /// <summary>A backend that answers no bounds for its rates and captures through another.</summary>
    sealed class NoCapsMicrophone(IMicrophoneBackend inner) : IMicrophoneBackend
    {
        public string Name => "no caps";

        public IReadOnlyList<string> Devices => inner.Devices;

        public void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency)
        {
            minFrequency = 0;
            maxFrequency = 0;
        }

        public IMicrophoneStream? Open(string? device, int frequency) => inner.Open(device, frequency);

        public void Dispose() => inner.Dispose();
    }
}
