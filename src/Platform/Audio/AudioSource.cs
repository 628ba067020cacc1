using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Audio;

/// <summary>
/// Plays a clip through <see cref="AudioDevice.Current"/>, once or looping, from its node's
/// position: with <see cref="spatialBlend"/> above 0 its volume falls off with the distance to the
/// <see cref="AudioListener"/> and its balance follows the listener's right, blended with the
/// plain sound by that share (0 is plain stereo, 1 fully positional). Stopping, disabling or
/// destroying the component stops its sound. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class AudioSource : Behaviour
{
    [NonCopied]
    int _voice;

    public AudioClip? clip { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    [TemplateField]
    public float volume { get; set; } = 1f;

    /// <summary>Plays the clip over and over until stopped.</summary>
    [TemplateField]
    public bool loop { get; set; }

    /// <summary>Plays the clip as soon as the component runs.</summary>
    [TemplateField]
    public bool playOnAwake { get; set; }

    /// <summary>0 (plain stereo) to 1 (fully positional).</summary>
    [TemplateField]
    public float spatialBlend { get; set; }

    /// <summary>Within this distance a positional sound plays at full volume; beyond it, it falls off as the inverse of the distance.</summary>
    [TemplateField]
    public float minDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a positional sound is not heard.</summary>
    [TemplateField]
    public float maxDistance { get; set; } = 500f;

    public bool isPlaying => _voice != 0 && AudioDevice.Current.IsPlaying(_voice);

    /// <summary>Plays <see cref="clip"/> from its start (a sound already playing from this source stops first).</summary>
    public void Play()
    {
        if (clip is null || !clip.IsAlive)
        {
            return;
        }
        Stop();
        _voice = AudioDevice.Current.Play(clip, PlacedVolume(out float pan), loop);
        if (_voice != 0 && pan != 0f)
        {
            AudioDevice.Current.SetPan(_voice, pan);
        }
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            AudioDevice.Current.Stop(_voice);
            _voice = 0;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <summary>Per-frame phase: a positional sound follows its node and the listener; a looping one is kept going.</summary>
    protected override void Update()
    {
        if (_voice == 0)
        {
            return;
        }
        var device = AudioDevice.Current;
        if (!device.IsPlaying(_voice))
        {
            _voice = 0;
            return;
        }
        if (spatialBlend > 0f)
        {
            device.SetVolume(_voice, PlacedVolume(out float pan));
            device.SetPan(_voice, pan);
        }
    }

    /// <summary>Disabled, deactivated or destroyed: the sound stops.</summary>
    protected override void OnDisable() => Stop();

    float PlacedVolume(out float pan)
    {
        pan = 0f;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        var listener = AudioListener.Current;
        if (blend == 0f || listener is null)
        {
            return volume;
        }
        var offset = Node.Position - listener.Node.Position;
        float distance = offset.Length();
        float near = Math.Max(minDistance, 0.0001f);
        float gain = distance > maxDistance ? 0f : distance <= near ? 1f : near / distance;
        if (distance > 0.0001f)
        {
            pan = blend * Math.Clamp(Vector3.Dot(offset / distance, listener.Node.Right), -1f, 1f);
        }
        return volume * (1f - blend + blend * gain);
    }
}
