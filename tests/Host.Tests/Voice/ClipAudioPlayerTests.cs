using Host.Voice;
using Platform.Audio;
using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class ClipAudioPlayerTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly ClipAudioPlayer _player = new Node("Player").AddComponent<ClipAudioPlayer>();

    public ClipAudioPlayerTests()
    {
        AudioDevice.Open(headless: true);
    }

    public void Dispose()
    {
        _host.Shutdown();
        AudioDevice.Close();
    }

    static BigArray<float> Block(int count, float value)
    {
        var block = new BigArray<float>(count, count);
        Array.Fill(block.Items, value);
        return block;
    }

    float[] Samples()
    {
        var clip = _player.GetAudioClip()!;
        var all = new float[clip.Samples];
        clip.GetData(all, 0);
        return all;
    }

    [Fact]
    public void A_message_clip_is_filled_once_from_its_start_and_what_does_not_fit_is_dropped()
    {
        _player.SetSampleRate(100, 1);

        _player.BufferAudio(Block(60, 0.5f));
        _player.BufferAudio(Block(60, -0.5f));
        _player.BufferAudio(Block(10, 0.9f));

        Assert.Equal(Enumerable.Repeat(0.5f, 60).Concat(Enumerable.Repeat(-0.5f, 40)), Samples());
        Assert.Equal(100, _player.TotalWritten);
        Assert.Equal(100, _player.Frequency);
    }

    [Fact]
    public void Before_the_first_message_the_start_clip_holds_forty_seconds_and_wraps_at_its_end()
    {
        _host.Step(0.02);
        var start = _player.GetAudioClip()!;

        _player.BufferAudio(Block(start.Samples - 10, 0.25f));
        _player.BufferAudio(Block(20, 0.75f));

        Assert.Equal(16000 * LocalVoiceController.RecordMaxLength, start.Samples);
        var all = Samples();
        Assert.Equal(0.75f, all[0]);
        Assert.Equal(0.75f, all[9]);
        Assert.Equal(0.25f, all[10]);
        Assert.Equal(0.75f, all[^1]);
    }

    [Fact]
    public void A_message_decoded_before_the_players_first_frame_keeps_its_clip()
    {
        _player.SetSampleRate(8000, 2);
        var message = _player.GetAudioClip();

        _host.Step(0.02);

        Assert.Same(message, _player.GetAudioClip());
        Assert.Equal(16000, message!.Samples);
    }

    [Fact]
    public void A_new_message_clip_destroys_the_one_before_and_stops_its_sound()
    {
        _player.SetSampleRate(100, 1);
        var first = _player.GetAudioClip()!;
        _player.Play(string.Empty);
        Assert.True(_player.PlayingSound);

        _player.SetSampleRate(100, 2);

        Assert.False(first.IsAlive);
        Assert.False(_player.PlayingSound);
        Assert.Equal(200, _player.GetAudioClip()!.Samples);
    }

    [Theory]
    [InlineData(0.25f, 3f)]
    [InlineData(0.01f, 5f)]
    [InlineData(1.5f, 0.5f)]
    public void Equalisation_brings_a_block_to_the_target_peak_within_the_largest_gain(float level, float gain)
    {
        _player.Equalize = true;
        _player.SetSampleRate(100, 1);

        _player.BufferAudio(Block(10, level));

        Assert.Equal(level * gain, Samples()[0], 5);
        // The lowest gain seen, from 1.
        Assert.Equal(Math.Min(1f, gain), _player.CurrentGain, 5);
    }
}
