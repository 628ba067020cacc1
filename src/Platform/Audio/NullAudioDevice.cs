using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The device of runs that have no sound output: every play is accepted and recorded, and nothing
/// is heard. A voice still plays for its clip's length in real seconds of the engine's clock (a
/// looping one until it is stopped), so code that waits for a sound to end, or reuses a source
/// once it is quiet, behaves as with a real output. Tests read <see cref="Played"/> to see what
/// would have sounded.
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
    public int Play(AudioClip clip, float volume) => Play(clip, volume, loop: false);

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _played.Add(clip.Name);
        float length = clip.Length;
        if (!loop && !(length > 0))
        {
            return 0;
        }
        int voice = _nextVoice++;
        _ends[voice] = loop ? double.PositiveInfinity : Now + length;
        return voice;
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice)
    {
        if (!_ends.TryGetValue(voice, out double end))
        {
            return false;
        }
        if (Now < end)
        {
            return true;
        }
        _ends.Remove(voice);
        return false;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _ends.Remove(voice);

    public void Dispose() => _ends.Clear();

    static double Now => World.Clock.Now - World.ClockOrigin;
}
