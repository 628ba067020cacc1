using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly EngineHost _host;

    public AudioSourceTests()
    {
        _host = EngineHost.CreateHeadless();
    }

    public void Dispose() => AudioDevice.Close();

    static AudioClip Clip(string name) => new(name, "wav", new byte[16], 1, 8000, 8000);

    [Fact]
    public void A_headless_run_gets_the_silent_device_which_takes_every_play()
    {
        var device = Assert.IsType<NullAudioDevice>(AudioDevice.Open(headless: true));
        var source = new Node("Speaker").AddComponent<AudioSource>();

        source.Play();
        source.clip = Clip("jingle");
        source.Play();
        source.Play();

        Assert.False(device.IsAudible);
        Assert.Equal(["jingle", "jingle"], device.Played);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void On_the_silent_device_a_clip_of_samples_plays_for_its_real_length_unless_stopped()
    {
        AudioDevice.Open(headless: true);
        var source = new Node("Speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("vc", 24000, 1, 16000, false);

        source.Play();
        _host.Step(1.4);
        Assert.True(source.isPlaying);
        _host.Step(0.1);
        Assert.False(source.isPlaying);

        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_destroyed_clip_is_not_played()
    {
        var device = (NullAudioDevice)AudioDevice.Open(headless: true);
        var source = new Node("Speaker").AddComponent<AudioSource>();
        var clip = Clip("gone");
        source.clip = clip;
        EngineObject.DestroyImmediate(clip);

        source.Play();

        Assert.Empty(device.Played);
    }

    [Fact]
    public void Closing_leaves_a_silent_device_behind()
    {
        AudioDevice.Open(headless: true);

        AudioDevice.Close();

        Assert.IsType<NullAudioDevice>(AudioDevice.Current);
        Assert.Empty(((NullAudioDevice)AudioDevice.Current).Played);
    }
}
