using Platform.Audio;

namespace Quillmark.VoIP;

/// <summary>Collects decoded samples into a clip and plays it. Main thread only.</summary>
public interface IAudioPlayer
{
    bool PlayingSound { get; }

    /// <summary>Starts a new clip of <paramref name="seconds"/> at <paramref name="sampleRate"/> Hz, written once from its start.</summary>
    void SetSampleRate(int sampleRate, int seconds);

    /// <summary>
    /// Writes samples after the ones written before. A clip from <see cref="SetSampleRate"/> is a
    /// message: what does not fit is dropped, never written over its start.
    /// </summary>
    void BufferAudio(BigArray<float> audioData);

    void Play(string path);

    /// <summary>The clip being written.</summary>
    AudioClip? GetAudioClip();
}
