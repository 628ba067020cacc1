using Platform.Audio;
using Platform.Engine;
using Quillmark.VoIP;

namespace Benchmarks.Voice;

/// <summary>
/// A player that writes decoded samples into a clip of float samples the way the app's player
/// does: each block through a scratch array of its length, at a write head that wraps.
/// </summary>
public sealed class BenchVoicePlayer : Behaviour, IAudioPlayer
{
    AudioClip? _clip;
    int _writeHead;

    public int Written { get; private set; }

    public bool PlayingSound => false;

    public void SetSampleRate(int sampleRate, int seconds)
    {
        EngineObject.DestroyImmediate(_clip);
        _clip = AudioClip.Create("vc", seconds * sampleRate, 1, sampleRate, false);
        _writeHead = 0;
        Written = 0;
    }

    public void BufferAudio(BigArray<float> audioData)
    {
        var scratch = TempArray<float>.Obtain(audioData.Length);
        audioData.CopyTo(0, scratch, 0, scratch.Length * sizeof(float));
        _clip!.SetData(scratch, _writeHead);
        TempArray<float>.Release(scratch);
        _writeHead = (_writeHead + scratch.Length) % _clip.Samples;
        Written += scratch.Length;
    }

    public void Play(string path)
    {
    }

    public AudioClip? GetAudioClip() => _clip;
}
