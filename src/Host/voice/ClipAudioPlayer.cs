using Platform.Audio;
using Platform.Engine;
using Platform.Scripting;
using Quillmark.VoIP;

namespace Host.Voice;

/// <summary>
/// The recorder's player: decoded samples are written one after another into a one-channel clip
/// that the node's audio source plays. Two kinds of clip: the one <see cref="SetSampleRate"/> makes
/// for a decoded message is filled once from its start, and what does not fit is dropped (a message
/// whose seconds were rounded down must not have its tail written over its beginning); the start
/// clip, made before the first message, is a ring that wraps. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class ClipAudioPlayer : Behaviour, IAudioPlayer
{
    /// <summary>Played once at start when set; nothing sets it.</summary>
    public AudioClip? testClip;

    /// <summary>Whether the sound is placed in the scene; the audio source here has no spatial blend, so it is kept and not applied.</summary>
    public bool IsThreeDimensional;

    /// <summary>Volume equalisation of buffered samples; nothing turns it on.</summary>
    public bool Equalize;

    /// <summary>Not used.</summary>
    public float EqualizeSpeed = 1f;

    /// <summary>Peak that equalisation aims at.</summary>
    public float TargetEqualizeVolume = 0.75f;

    /// <summary>Largest equalisation gain.</summary>
    public float MaxEqualization = 5f;

    int frequency = 16000;
    int writeHead;
    int totalWritten;
    AudioClip? playClip;
    float currentGain = 1f;
    float targetGain = 1f;
    bool fillOnce;
    AudioSource? source;

    /// <summary>Hz of the clip being written.</summary>
    public int Frequency => frequency;

    /// <summary>Samples written since the clip was made, dropped ones not counted.</summary>
    public int TotalWritten => totalWritten;

    /// <summary>The lowest equalisation gain seen.</summary>
    public float CurrentGain => currentGain;

    /// <summary>Whether the node's audio source is playing.</summary>
    public bool PlayingSound => source is not null && source.IsAlive && source.isPlaying;

    /// <summary>
    /// A new message clip of <paramref name="seconds"/> at <paramref name="sampleRate"/>: the clip
    /// before it is destroyed, the source stopped, and writing starts at the clip's start.
    /// </summary>
    [ScriptHidden]
    public void SetSampleRate(int sampleRate, int seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        frequency = sampleRate;
        var speaker = Source();
        EngineObject.DestroyImmediate(speaker.clip);
        playClip = AudioClip.Create("vc", checked(seconds * sampleRate), 1, sampleRate, false);
        speaker.clip = playClip;
        speaker.Stop();
        writeHead = 0;
        totalWritten = 0;
        fillOnce = true;
    }

    /// <summary>Writes the samples after those written before: dropped past the end of a message clip, wrapped in the start clip.</summary>
    [ScriptHidden]
    public void BufferAudio(BigArray<float> audioData)
    {
        ArgumentNullException.ThrowIfNull(audioData);
        var clip = playClip;
        if (clip is null || !clip.IsAlive)
        {
            return;
        }
        int count = fillOnce ? Math.Min(audioData.Length, clip.Samples - totalWritten) : audioData.Length;
        if (count <= 0)
        {
            return;
        }
        var copy = TempArray<float>.Obtain(count);
        try
        {
            audioData.CopyTo(0, copy, 0, count * sizeof(float));
            if (Equalize)
            {
                float peak = AudioUtils.GetMaxAmplitude(copy);
                targetGain = Math.Min(TargetEqualizeVolume / peak, MaxEqualization);
                currentGain = Math.Min(currentGain, targetGain);
                AudioUtils.ApplyGain(copy, targetGain);
            }
            clip.SetData(copy, writeHead);
        }
        finally
        {
            TempArray<float>.Release(copy);
        }
        writeHead = (int)(((long)writeHead + count) % clip.Samples);
        totalWritten += count;
    }

    /// <summary>Plays the node's audio source, which holds the clip last made; the path is not used.</summary>
    public void Play(string path) => Source().Play();

    /// <summary>The clip being written: the last decoded message's, or the start clip before the first.</summary>
    public AudioClip? GetAudioClip() => playClip;

    /// <summary>Creation hook: the node gets an audio source when it has none.</summary>
    protected override void Awake() => Source();

    /// <summary>
    /// Start phase, before the player's first frame: the start clip of the loop-back's longest
    /// recording, unless a message was decoded since the player was made (its clip is kept).
    /// </summary>
    protected override void Start()
    {
        var speaker = Source();
        if (playClip is null)
        {
            playClip = AudioClip.Create("vc", frequency * LocalVoiceController.RecordMaxLength, 1, frequency, false);
            speaker.clip = playClip;
            speaker.Stop();
            writeHead = 0;
            totalWritten = 0;
            fillOnce = false;
        }
        if (testClip is not null && testClip.IsAlive)
        {
            AudioDevice.Current.Play(testClip, speaker.volume);
        }
    }

    /// <summary>Destroy hook: the clip goes with the player.</summary>
    protected override void OnDestroy()
    {
        if (source is not null && source.IsAlive)
        {
            source.Stop();
            EngineObject.DestroyImmediate(source.clip);
        }
        EngineObject.DestroyImmediate(playClip);
        playClip = null;
    }

    AudioSource Source()
    {
        if (source is null || !source.IsAlive)
        {
            source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        }
        return source;
    }
}
