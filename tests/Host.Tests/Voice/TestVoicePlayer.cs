using Platform.Audio;
using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

/// <summary>A player that writes what it is given into a clip of float samples and drops what does not fit.</summary>
public sealed class TestVoicePlayer : Behaviour, IAudioPlayer
{
    public bool Playing { get; set; }

    public AudioClip? Clip { get; private set; }

    public int WriteHead { get; private set; }

    public int Written { get; private set; }

    public int ClipsMade { get; private set; }

    public bool PlayingSound => Playing;

    public void SetSampleRate(int sampleRate, int seconds)
    {
        Clip = AudioClip.Create("vc", seconds * sampleRate, 1, sampleRate, false);
        ClipsMade++;
        WriteHead = 0;
        Written = 0;
    }

    public void BufferAudio(BigArray<float> audioData)
    {
        var copy = new float[Math.Min(audioData.Length, Clip!.Samples - WriteHead)];
        audioData.CopyTo(0, copy, 0, copy.Length * sizeof(float));
        Clip.SetData(copy, WriteHead);
        WriteHead += copy.Length;
        Written += copy.Length;
    }

    public void Play(string path)
    {
    }

    public AudioClip? GetAudioClip() => Clip;

    public float[] Samples()
    {
        var all = new float[Clip!.Samples];
        Clip.GetData(all, 0);
        return all;
    }
}
