using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The device of runs that have no sound output: every play is accepted and recorded, and nothing
/// is heard. Tests read <see cref="Played"/> to see what would have sounded. A clip of float
/// samples counts as playing for its real length on the engine's clock, so code that waits for a
/// recording to finish playing waits as long as it would with an output.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly List<string> _played = new();
    readonly Dictionary<int, double> _ends = new();
    int _nextVoice = 1;

    /// <summary>The names of the clips asked to play, oldest first.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _played.Add(clip.Name);
        if (!clip.IsPcm || clip.Frequency <= 0)
        {
            return 0;
        }
        int voice = _nextVoice++;
        _ends[voice] = World.Clock.Now + (double)clip.Samples / clip.Frequency;
        return voice;
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        if (!_ends.TryGetValue(voice, out double end))
        {
            return false;
        }
        if (World.Clock.Now < end)
        {
            return true;
        }
        _ends.Remove(voice);
        return false;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _ends.Remove(voice);

    public void Dispose() => _ends.Clear();
}
