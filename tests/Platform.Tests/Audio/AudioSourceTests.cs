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
        // Silent, but playing for the clip's length in real seconds (8000 samples at 8 kHz).
        Assert.True(source.isPlaying);
        _host.Step(0.999);
        Assert.True(source.isPlaying);
        _host.Step(0.002);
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
    public void A_silent_sound_plays_for_real_seconds_whatever_the_time_scale_and_a_looping_one_until_stopped()
    {
        AudioDevice.Open(headless: true);
        var once = new Node("Once").AddComponent<AudioSource>();
        var looping = new Node("Loop").AddComponent<AudioSource>();
        once.clip = Clip("tick");
        looping.clip = Clip("hum");
        looping.loop = true;
        Time.TimeScale = 10;

        once.Play();
        looping.Play();
        _host.Step(0.5, 3);

        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        looping.Stop();
        Assert.False(looping.isPlaying);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_source_with_play_on_awake_plays_when_it_starts()
    {
        var device = (NullAudioDevice)AudioDevice.Open(headless: true);
        var node = new Node("Auto");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.clip = Clip("intro");
        source.playOnAwake = true;

        node.SetActive(true);
        _host.Step(0.01);

        Assert.Equal(["intro"], device.Played);
    }

    sealed class RecordingDevice : IAudioDevice
    {
        public readonly Dictionary<int, (float Volume, float Pan)> Voices = new();

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume) => Play(clip, volume, false);

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Voices[Voices.Count + 1] = (volume, 0f);
            return Voices.Count;
        }

        public bool IsPlaying(int voice) => Voices.ContainsKey(voice);

        public void Stop(int voice) => Voices.Remove(voice);

        public void SetVolume(int voice, float volume) => Voices[voice] = (volume, Voices[voice].Pan);

        public void SetPan(int voice, float pan) => Voices[voice] = (Voices[voice].Volume, pan);

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 4f, 1f, 0f)]
    [InlineData(1f, 4f, 0.25f, 1f)]
    [InlineData(0.5f, 4f, 0.625f, 0.5f)]
    [InlineData(1f, -2f, 0.5f, -1f)]
    public void A_positional_sound_falls_off_with_distance_and_leans_to_the_listeners_side(float blend, float x, float volume, float pan)
    {
        var device = new RecordingDevice();
        AudioDevice.Current = device;
        new Node("Ears").AddComponent<AudioListener>();
        var source = new Node("Cluck").AddComponent<AudioSource>();
        source.Node.Position = new System.Numerics.Vector3(x, 0, 0);
        source.clip = Clip("cluck");
        source.spatialBlend = blend;

        source.Play();
        _host.Step(0.02);

        var voice = device.Voices[1];
        Assert.Equal(volume, voice.Volume, 0.0001f);
        Assert.Equal(pan, voice.Pan, 0.0001f);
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
