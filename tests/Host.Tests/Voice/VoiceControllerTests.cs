using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class VoiceControllerTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log = EngineLog.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Shutdown();
    }

    static (TestVoiceInput Input, TestVoicePlayer Player, LocalVoiceController Controller) Wired()
    {
        var node = new Node("Voice");
        var input = node.AddComponent<TestVoiceInput>();
        var player = node.AddComponent<TestVoicePlayer>();
        var controller = node.AddComponent<LocalVoiceController>();
        controller.NextDraw = () => 1f;
        return (input, player, controller);
    }

    static byte[] Blob(params VoicePacketWrapper[] frames)
    {
        var list = FastList<VoicePacketWrapper>.Obtain();
        list.AddRange(frames);
        var blob = VoiceBlob.Build(list);
        list.Release();
        return blob;
    }

    // Real wideband frames of a tone, numbered as given.
    static VoicePacketWrapper[] Frames(params ulong[] indices)
    {
        using var codec = new SpeexCodec(false, 4);
        var tone = SpeexCodecTests.Sweep(16000, 3f);
        var block = new BigArray<float>(indices.Length * 320, indices.Length * 320);
        block.CopyFrom(tone, 0, 0, block.Length * sizeof(float));
        codec.OnAudioAvailable(block);
        var frames = new VoicePacketWrapper[indices.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = codec.GetNextEncodedFrame(16000)!.Value;
            frames[i].Index = indices[i];
        }
        return frames;
    }

    [Fact]
    public void A_controller_without_a_device_or_a_player_warns_and_binds_nothing()
    {
        var bare = new Node("Bare").AddComponent<LocalVoiceController>();
        var deaf = new Node("Deaf");
        var input = deaf.AddComponent<TestVoiceInput>();
        var mute = deaf.AddComponent<LocalVoiceController>();

        input.Feed(new float[640], 16000);

        Assert.True(_log.Contains(LogType.Warning, "No audio input component attached to speaker"));
        Assert.True(_log.Contains(LogType.Warning, "No audio output component attached to speaker"));
        Assert.Null(bare.AudioInputDevice);
        Assert.Same(input, mute.AudioInputDevice);
        Assert.Null(mute.AudioOutputDevice);
        Assert.Empty(mute.Frames);
    }

    [Fact]
    public void Encoded_frames_are_numbered_in_order_from_each_recording_start_and_thinned_by_the_drop_rule()
    {
        var (input, _, controller) = Wired();
        var draws = new Queue<float>([0.05f, 0.5f, 0.1f, 0.9f]);
        controller.NextDraw = draws.Dequeue;

        input.Begin();
        input.Feed(new float[320 * 4], 16000);

        Assert.Equal(new[] { 1UL, 3UL }, controller.Frames.ToArray().Select(f => f.Index));
        controller.NextDraw = () => 0f;
        controller.PacketLoss = -1f;
        input.Begin();
        input.Feed(new float[320 * 2], 16000);
        Assert.Equal(new[] { 0UL, 1UL }, controller.Frames.ToArray().Select(f => f.Index));
    }

    [Theory]
    [InlineData(0.05f, 0.1f, true)]
    [InlineData(0.1f, 0.1f, true)]
    [InlineData(0.11f, 0.1f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -1f, false)]
    [InlineData(1f, 1f, true)]
    public void A_frame_is_dropped_when_its_draw_is_at_or_below_the_loss(float draw, float packetLoss, bool dropped)
    {
        Assert.Equal(dropped, VoiceDropRule.Drops(draw, packetLoss));
    }

    [Fact]
    public void The_end_of_a_recording_builds_the_blob_only_when_asked_to()
    {
        var (input, _, controller) = Wired();
        input.Begin();
        input.Feed(new float[640], 16000);

        controller.StopRecording(callBack: false);
        input.End(3);
        Assert.False(_log.Contains(LogType.Log, "RecordingEnd copy start"));
        Assert.Equal(0, controller.recordLength);

        input.Begin();
        input.End(2);
        Assert.True(_log.Contains(LogType.Log, "RecordingEnd copy start"));
        Assert.Equal(2, controller.recordLength);
        Assert.Equal(1, input.Stops);
    }

    [Fact]
    public void A_destroyed_controller_unbinds_its_device_and_stops_it_so_nothing_more_arrives()
    {
        var (input, _, controller) = Wired();
        input.Begin();
        input.Feed(new float[320], 16000);
        var frames = controller.Frames;

        EngineObject.DestroyImmediate(controller);
        input.Feed(new float[320 * 3], 16000);
        input.End(1);

        Assert.Equal(1, input.Stops);
        Assert.Single(frames);
        Assert.False(_log.Contains(LogType.Log, "RecordingEnd copy start"));
    }

    [Fact]
    public void Codec_settings_reach_only_controllers_made_after_the_change()
    {
        var (earlyInput, _, early) = Wired();
        try
        {
            VoiceControllerBase.Quality = 8;
            VoiceControllerBase.VBR = false;
            var (lateInput, _, late) = Wired();

            earlyInput.Feed(SpeexCodecTests.Sweep(8000, 0.04f), 8000);
            lateInput.Feed(SpeexCodecTests.Sweep(8000, 0.04f), 8000);

            Assert.All(early.Frames.ToArray(), f => Assert.Equal(20, f.RawData.Length));
            Assert.All(late.Frames.ToArray(), f => Assert.True(f.RawData.Length > 20));
            Assert.Equal(8, VoiceControllerBase.Quality);
            Assert.Throws<ArgumentOutOfRangeException>(() => VoiceControllerBase.Quality = 11);
        }
        finally
        {
            VoiceControllerBase.Quality = 4;
        }
    }

    [Fact]
    public void A_blob_decodes_into_a_clip_of_its_seconds_with_kept_frames_back_to_back()
    {
        var (_, player, controller) = Wired();

        var clip = controller.Decode(Blob(Frames(0, 1, 3)), 1);

        Assert.Same(player.Clip, clip);
        Assert.Equal(16000, clip!.Samples);
        Assert.Equal(16000, clip.Frequency);
        Assert.Equal(3 * 320, player.Written);
        var samples = player.Samples();
        Assert.Contains(samples.Take(960), v => v != 0f);
        Assert.All(samples.Skip(960), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Frames_out_of_order_are_skipped_and_a_gap_is_concealed_only_while_playing()
    {
        var (_, player, controller) = Wired();
        var frames = Frames(0, 2, 1, 2, 5);

        controller.Decode(Blob(frames), 1);
        Assert.Equal(3 * 320, player.Written);

        player.Playing = true;
        controller.Decode(Blob(frames), 1);
        Assert.Equal((3 + 1 + 2) * 320, player.Written);
    }

    [Fact]
    public void Muted_or_without_debug_audio_the_clip_is_made_and_stays_silent()
    {
        var (_, player, controller) = Wired();
        // Sixty frames fill 1.2 s, so two seconds are believed.
        var blob = Blob(Frames(Enumerable.Range(0, 60).Select(i => (ulong)i).ToArray()));

        controller.Mute = true;
        controller.Decode(blob, 2);
        Assert.Equal(32000, player.Clip!.Samples);
        Assert.Equal(0, player.Written);

        controller.Mute = false;
        controller.DebugAudio = false;
        controller.Decode(blob, 1);
        Assert.Equal(2, player.ClipsMade);
        Assert.Equal(0, player.Written);
    }

    [Fact]
    public void An_empty_blob_leaves_the_clip_as_it_was()
    {
        var (_, player, controller) = Wired();
        var first = controller.Decode(Blob(Frames(0)), 1);

        Assert.Same(first, controller.Decode([], 5));
        Assert.Same(first, controller.Decode(null!, 5));
        Assert.Equal(1, player.ClipsMade);
    }

    // 60 frames of 20 ms fill 1.2 s: the clip is the seconds clamped to the two whole seconds they
    // reach into, and 0 or less asks for just those.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(0, 2)]
    [InlineData(-7, 2)]
    [InlineData(134218, 2)]
    [InlineData(int.MaxValue, 2)]
    [InlineData(int.MinValue, 2)]
    public void The_seconds_beside_a_blob_are_clamped_to_what_its_frames_fill(int seconds, int clipSeconds)
    {
        var (_, player, controller) = Wired();
        var blob = Blob(Frames(Enumerable.Range(0, 60).Select(i => (ulong)i).ToArray()));

        var clip = controller.Decode(blob, seconds)!;

        Assert.Equal(clipSeconds * 16000, clip.Samples);
        Assert.Equal(Math.Min(60 * 320, clip.Samples), player.Written);
    }

    [Fact]
    public void A_blob_of_many_empty_records_never_makes_a_clip_over_a_minute()
    {
        var (_, player, controller) = Wired();
        // 25,000 records of no Speex bytes at all: 250 kB that claim 500 s of frames.
        var blob = Blob(Enumerable.Range(0, 25_000).Select(i => new VoicePacketWrapper((ulong)i, (byte)16, [])).ToArray());

        var clip = controller.Decode(blob, int.MaxValue)!;

        Assert.Equal(60 * 16000, clip.Samples);
        Assert.Equal(0, player.Written);
    }

    [Fact]
    public void A_test_clip_plays_through_the_whole_road_a_second_at_a_time_and_decodes_back_to_itself()
    {
        var node = new Node("Loop");
        var input = node.AddComponent<AudioClipInputDevice>();
        var player = node.AddComponent<TestVoicePlayer>();
        var controller = node.AddComponent<LocalVoiceController>();
        controller.PacketLoss = -1f;
        // Two seconds at 8 kHz, fed as wideband: every block is resampled to twice its samples.
        var source = SpeexCodecTests.Sweep(8000, 2f);
        input.testClip = Platform.Audio.AudioClip.Create("test", source.Length, 1, 8000, false);
        input.testClip.SetData(source, 0);

        controller.StartRecording();
        Assert.Equal(50, controller.Frames.Count);
        _host.Step(0.5);
        Assert.Equal(50, controller.Frames.Count);
        _host.Step(0.6);
        Assert.Equal(100, controller.Frames.Count);

        var clip = controller.Decode(controller.BuildBlob(), 2);

        Assert.Equal(32000, clip!.Samples);
        Assert.Equal(32000, player.Written);
        // Each 8 kHz source sample stands for two decoded 16 kHz samples.
        double best = SpeexCodecTests.BestCorrelation(source, step: 2, player.Samples(), maxLag: 320 + 349, warmUp: 1600);
        Assert.True(best > 0.9, $"best correlation {best:F3}");
    }

    [Fact]
    public void The_recording_clock_reads_scaled_game_time()
    {
        var (_, _, controller) = Wired();
        _host.Step(1.0);

        float start = controller.RecordeStartTime();
        Time.TimeScale = 0.5f;
        _host.Step(1.0, 4);
        Time.TimeScale = 1f;

        Assert.Equal((float)Time.TimeSinceStart - 2f, start, 3);
        Assert.Equal(2f, controller.CalcEndTime(), 3);
    }
}
