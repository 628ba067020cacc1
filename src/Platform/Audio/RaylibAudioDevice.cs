using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The machine's sound output through raylib's audio device. Raylib keeps one device per process
/// in global state; a clip is decoded into a raylib sound the first time it plays and kept until
/// the device closes. Each voice plays an alias of that sound (sharing its samples), so one clip
/// can sound several times at once; an alias is let go once its voice is found ended. A looping
/// voice starts again whenever it is asked about after its end, which its source does every
/// frame. A clip of float samples can change between plays (a voice message is written into one),
/// so each play of it gets a sound of its own, made from the samples as they are then and unloaded
/// when that voice is let go. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Voices kept before ended ones are looked for and let go.
    const int SweepAt = 32;

    static bool s_open;

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _ended = new();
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
    public int Play(AudioClip clip, float volume) => Play(clip, volume, loop: false);

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return 0;
        }
        if (_voices.Count >= SweepAt)
        {
            SweepEnded();
        }
        Sound played;
        bool owned = clip.IsPcm;
        if (owned)
        {
            if (!TryMakePcmSound(clip, out played))
            {
                return 0;
            }
        }
        else
        {
            if (!TryGetSound(clip, out var sound))
            {
                return 0;
            }
            played = Raylib.LoadSoundAlias(sound);
        }
        Raylib.SetSoundVolume(played, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(played);
        int voice = _nextVoice++;
        _voices[voice] = new Voice(played, loop, owned);
        return voice;
    }

    static bool TryMakePcmSound(AudioClip clip, out Sound sound)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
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
            return false;
        }
        return true;
    }

    static void Release(Voice v)
    {
        if (v.Owned)
        {
            Raylib.UnloadSound(v.Sound);
        }
        else
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    // Voices nobody asks about again (fire-and-forget sounds) are let go here, a batch at a time.
    void SweepEnded()
    {
        foreach (var (voice, v) in _voices)
        {
            if (!v.Loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                _ended.Add(voice);
            }
        }
        for (int i = 0; i < _ended.Count; i++)
        {
            _voices.Remove(_ended[i], out var v);
            Release(v);
        }
        _ended.Clear();
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        if (_disposed || !_voices.TryGetValue(voice, out var v))
        {
            return false;
        }
        if (Raylib.IsSoundPlaying(v.Sound))
        {
            return true;
        }
        if (v.Loop)
        {
            Raylib.PlaySound(v.Sound);
            return true;
        }
        _voices.Remove(voice);
        Release(v);
        return false;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!_disposed && _voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Release(v);
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!_disposed && _voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <inheritdoc/>
    public void SetPan(int voice, float pan)
    {
        if (!_disposed && _voices.TryGetValue(voice, out var v))
        {
            // raylib's balance runs from 1 (left) to 0 (right), 0.5 in the middle.
            Raylib.SetSoundPan(v.Sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Release(v);
        }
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

    // Owned: the voice's own sound (a play of float samples), else an alias of a kept clip's sound.
    readonly record struct Voice(Sound Sound, bool Loop, bool Owned);
}
