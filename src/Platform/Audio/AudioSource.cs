using Platform.Engine;
using Platform.Scripting;

namespace Platform.Audio;

/// <summary>
/// Plays a clip through <see cref="AudioDevice.Current"/>. Stopping, disabling or destroying the
/// component stops its sound. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class AudioSource : Behaviour
{
    [NonCopied]
    int _voice;

    public AudioClip? clip { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float volume { get; set; } = 1f;

    public bool isPlaying => _voice != 0 && AudioDevice.Current.IsPlaying(_voice);

    /// <summary>Plays <see cref="clip"/> from its start (a sound already playing from this source stops first).</summary>
    public void Play()
    {
        if (clip is null || !clip.IsAlive)
        {
            return;
        }
        Stop();
        _voice = AudioDevice.Current.Play(clip, volume);
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            AudioDevice.Current.Stop(_voice);
            _voice = 0;
        }
    }

    /// <summary>Disabled, deactivated or destroyed: the sound stops.</summary>
    protected override void OnDisable() => Stop();
}
