namespace Platform.Audio;

/// <summary>
/// Where sounds are played: the machine's output (<see cref="RaylibAudioDevice"/>) or nowhere
/// (<see cref="NullAudioDevice"/>, for headless runs and machines without an output). Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that plays nothing.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip once from its beginning; answers the voice that plays it, 0 when none does.</summary>
    int Play(AudioClip clip, float volume);

    /// <summary>Starts a clip from its beginning, over and over when <paramref name="loop"/> is set; answers its voice, 0 when none plays it.</summary>
    int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume);

    bool IsPlaying(int voice);

    void Stop(int voice);

    /// <summary>Changes a playing voice's volume (0 to 1).</summary>
    void SetVolume(int voice, float volume)
    {
    }

    /// <summary>Changes a playing voice's balance: -1 left, 0 centre, 1 right.</summary>
    void SetPan(int voice, float pan)
    {
    }
}
