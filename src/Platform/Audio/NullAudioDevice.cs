namespace Platform.Audio;

/// <summary>
/// The device of runs that have no sound output: every play is accepted and recorded, and nothing
/// is heard. Tests read <see cref="Played"/> to see what would have sounded.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<string> _played = new();

    /// <summary>The names of the clips asked to play, oldest first.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _played.Add(clip.Name);
        return 0;
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => false;

    /// <inheritdoc/>
    public void Stop(int voice)
    {
    }

    public void Dispose()
    {
    }
}
