using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The machine's sound output through raylib's audio device. Raylib keeps one device per process
/// in global state; a clip is decoded into a raylib sound the first time it plays and kept until
/// the device closes. Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    static bool s_open;

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> _voices = new();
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
        if (_disposed || !TryGetSound(clip, out var sound))
        {
            return 0;
        }
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        int voice = _nextVoice++;
        _voices[voice] = sound;
        return voice;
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
        _voices.Remove(voice);
        return false;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!_disposed && _voices.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        s_open = false;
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
