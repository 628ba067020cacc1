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

    bool IsPlaying(int voice);

    void Stop(int voice);
}
