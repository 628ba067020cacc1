using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    public AudioSourceTests()
    {
        EngineHost.CreateHeadless();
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
