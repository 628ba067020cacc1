using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The machine's sound output through raylib's audio device. Raylib keeps one device per process
/// in global state; a clip is decoded into a raylib sound the first time it plays and kept until
/// the device closes. A clip of float samples can change between plays (a voice message is written
/// into one), so each play of it gets a sound of its own, made from the samples as they are then
/// and unloaded when that play ends. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    static bool s_open;

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> _voices = new();
    readonly HashSet<int> _pcmVoices = new();
    int _nextVoice = 1;
    bool _disposed;

    RaylibAudioDevice()
    {
    }

    /// <summary>The opened device, or null with the reason when none opens (none at all, or one is open already).</summary>
    public static RaylibAudioDevice? TryOpen(out string problem)
    {
        if (s_open)
        {
            problem = "raylib's audio device is open already";
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "raylib found no audio device";
            return null;
        }
        s_open = true;
        problem = string.Empty;
        return new RaylibAudioDevice();
    }

    /// <inheritdoc/>
    public bool IsAudible => !_disposed;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return 0;
        }
        if (clip.IsPcm)
        {
            return PlayPcm(clip, volume);
        }
        if (!TryGetSound(clip, out var sound))
        {
            return 0;
        }
        return Start(sound, volume);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        if (_disposed || !_voices.TryGetValue(voice, out var sound))
        {
            return false;
        }
        if (Raylib.IsSoundPlaying(sound))
        {
            return true;
        }
        Forget(voice);
        return false;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!_disposed && _voices.TryGetValue(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Forget(voice);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (int voice in _pcmVoices)
        {
            Raylib.UnloadSound(_voices[voice]);
        }
        _pcmVoices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        s_open = false;
    }

    int Start(Sound sound, float volume)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        int voice = _nextVoice++;
        _voices[voice] = sound;
        return voice;
    }

    int PlayPcm(AudioClip clip, float volume)
    {
        ForgetFinishedPcm();
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        Sound sound;
        fixed (float* data = samples)
        {
            // Raylib copies the samples into a sound of the device's format; the array can go after.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Engine.EngineLog.Warning($"Sound '{clip.Name}' ({clip.Samples} samples at {clip.Frequency} Hz) could not be made; it is not played.");
            return 0;
        }
        int voice = Start(sound, volume);
        _pcmVoices.Add(voice);
        return voice;
    }

    // Nothing may ask after a voice again, so sounds of finished plays are let go at the next play.
    void ForgetFinishedPcm()
    {
        if (_pcmVoices.Count == 0)
        {
            return;
        }
        foreach (int voice in _pcmVoices.ToArray())
        {
            if (!Raylib.IsSoundPlaying(_voices[voice]))
            {
                Forget(voice);
            }
        }
    }

    void Forget(int voice)
    {
        if (_voices.Remove(voice, out var sound) && _pcmVoices.Remove(voice))
        {
            Raylib.UnloadSound(sound);
        }
    }

    bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
        {
            return true;
        }
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.Bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            Engine.EngineLog.Warning($"Sound '{clip.Name}' ({clip.Format}) could not be decoded; it is not played.");
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return true;
    }
}
