using Platform.Audio;
using Platform.Engine;
using Platform.Scripting;

namespace Quillmark.VoIP;

/// <summary>
/// Wires an input device, a codec and a player on one node into a voice road: encoded frames are
/// numbered here on the way out, and received frames are put in order, concealed or skipped on the
/// way in. The device and the player are found when the controller is created, so they are added
/// to the node before it; the codec settings (<see cref="Quality"/>, <see cref="VBR"/>) are read
/// at that moment too. Main thread only.
/// </summary>
[ScriptVisible]
public abstract class VoiceControllerBase : Behaviour
{
    // Most concealment frames written for one gap: a gap is told by indices a peer wrote, and
    // covering more than a second of silence only delays the frames that did arrive.
    const uint MaxConcealedFrames = 50;

    // Every frame of the format is 20 ms, at each of its rates.
    const int FramesPerSecond = 50;

    // Longest decoded clip, whatever the blob and its seconds say: the recorder's own default
    // longest recording. A blob of many tiny records must not size a clip past it either.
    const int MaxClipSeconds = 60;

    static int _quality = 4;
    static bool _vbr;

    /// <summary>With <see cref="IsLocal"/>, received frames are played only while this is set.</summary>
    public bool DebugAudio = true;

    /// <summary>Received frames are skipped (the clip stays silent).</summary>
    public bool Mute;

    protected AudioInputDeviceBase? microphone;
    protected IAudioPlayer? speaker;
    protected IAudioCodec? codec;

    /// <summary>Index given to the next encoded frame.</summary>
    protected ulong nextFrameIndex;

    /// <summary>Index the receiving side expects next.</summary>
    protected ulong nextExpectedIndex;

    protected float startTime;

    /// <summary>Whether this controller records and plays on this device.</summary>
    public abstract bool IsLocal { get; }

    public AudioInputDeviceBase? AudioInputDevice => microphone;

    public IAudioPlayer? AudioOutputDevice => speaker;

    /// <summary>Speex quality (0 to 10) of codecs made from now on: a controller created after the change.</summary>
    public static int Quality
    {
        get => _quality;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 10);
            _quality = value;
        }
    }

    /// <summary>Speex variable bit rate of codecs made from now on.</summary>
    public static bool VBR
    {
        get => _vbr;
        set => _vbr = value;
    }

    /// <summary>Stamps the game time (scaled seconds) for <see cref="CalcEndTime"/>; answers it.</summary>
    public float RecordeStartTime()
    {
        startTime = (float)Time.TimeSinceStart;
        return startTime;
    }

    /// <summary>Game seconds since <see cref="RecordeStartTime"/>.</summary>
    public float CalcEndTime() => (float)Time.TimeSinceStart - startTime;

    /// <summary>Gives up waiting for the expected frame.</summary>
    [ScriptHidden]
    public void SkipFrame() => nextExpectedIndex++;

    /// <summary>
    /// One received frame, in order: a frame older than the one expected is skipped; a gap while
    /// the player is playing is filled with concealment first.
    /// </summary>
    [ScriptHidden]
    public virtual void ReceiveAudioData(VoicePacketWrapper encodedFrame)
    {
        if (IsLocal && !DebugAudio)
        {
            return;
        }
        if (encodedFrame.Index < nextExpectedIndex)
        {
            return;
        }
        if (Mute)
        {
            nextExpectedIndex = encodedFrame.Index + 1;
            return;
        }
        if (speaker is null || codec is null)
        {
            return;
        }
        if (nextExpectedIndex != 0 && encodedFrame.Index != nextExpectedIndex && speaker.PlayingSound)
        {
            uint missing = Math.Min((uint)encodedFrame.Index - (uint)nextExpectedIndex, MaxConcealedFrames);
            for (uint i = 0; i < missing; i++)
            {
                speaker.BufferAudio(codec.GenerateMissingFrame(encodedFrame.Frequency));
            }
        }
        speaker.BufferAudio(codec.DecodeFrame(encodedFrame));
        nextExpectedIndex = encodedFrame.Index + 1;
    }

    /// <summary>Creation hook: makes the codec, finds the device and the player, and binds the device's events.</summary>
    protected override void Awake()
    {
        codec = GetCodec();
        microphone = GetComponent<AudioInputDeviceBase>();
        speaker = GetComponent<IAudioPlayer>();
        if (microphone is null)
        {
            EngineLog.Warning("No audio input component attached to speaker");
            return;
        }
        if (speaker is null)
        {
            EngineLog.Warning("No audio output component attached to speaker");
            return;
        }
        if (IsLocal)
        {
            microphone.OnAudioBufferReady += OnMicrophoneDataReady;
            microphone.OnRecordingStart += RecordingStart;
            microphone.OnNoRecordingPerimission += NoRecordingPermission;
            microphone.OnRecordingEnd += RecordingEnd;
        }
    }

    /// <summary>
    /// Destroy hook: unbinds the device first, so the end of the recording that stopping raises
    /// reaches no handler and nothing is delivered; then the codec's native states go.
    /// </summary>
    protected override void OnDestroy()
    {
        if (IsLocal && microphone is not null)
        {
            microphone.OnAudioBufferReady -= OnMicrophoneDataReady;
            microphone.OnRecordingStart -= RecordingStart;
            microphone.OnNoRecordingPerimission -= NoRecordingPermission;
            microphone.OnRecordingEnd -= RecordingEnd;
            microphone.StopRecording();
        }
        (codec as IDisposable)?.Dispose();
        codec = null;
    }

    /// <summary>The device started recording.</summary>
    protected virtual void RecordingStart() => nextFrameIndex = 0;

    /// <summary>The device has no microphone it may use.</summary>
    protected virtual void NoRecordingPermission()
    {
    }

    /// <summary>The device stopped; <paramref name="length"/> is in whole seconds.</summary>
    protected virtual void RecordingEnd(int length)
    {
    }

    /// <summary>A numbered frame has been encoded.</summary>
    protected virtual void OnAudioDataEncoded(VoicePacketWrapper encodedFrame)
    {
    }

    /// <summary>A codec with the settings as they are now.</summary>
    protected virtual IAudioCodec GetCodec()
    {
        AudioUtils.FrequencyProvider = new SpeexFrequencyProvider();
        return new SpeexCodec(_vbr, _quality);
    }

    /// <summary>Encodes every whole frame the new samples complete and numbers each in encoding order.</summary>
    protected virtual void OnMicrophoneDataReady(BigArray<float> newData, int frequency)
    {
        if (!IsLocal || codec is null)
        {
            return;
        }
        codec.OnAudioAvailable(newData);
        while (codec.GetNextEncodedFrame(frequency) is { } frame)
        {
            frame.Index = nextFrameIndex++;
            OnAudioDataEncoded(frame);
        }
    }

    protected virtual void OnRecordingFinish()
    {
    }

    /// <summary>
    /// Turns a received blob into the player's clip: a clip at the first record's rate, its frames
    /// written back to back in blob order. The seconds travel beside the blob and are a peer's
    /// word, so the clip's length is the seconds clamped to what the frames can fill (whole seconds,
    /// rounded up, and never past a minute); 0 or less asks for just that. Audio past the clip's
    /// end is dropped by the player. A blob without a readable record leaves the player's clip as
    /// it was.
    /// </summary>
    protected AudioClip? DecodeBlob(int seconds, byte[]? allData)
    {
        if (speaker is null)
        {
            EngineLog.Warning("No audio output component attached to speaker");
            return null;
        }
        nextExpectedIndex = 0;
        int clipSeconds = ClipSeconds(seconds, allData);
        var reader = new VoiceBlobReader(allData);
        bool first = true;
        while (reader.Next(out var frame))
        {
            if (first)
            {
                first = false;
                speaker.SetSampleRate(frame.Frequency * 1000, clipSeconds);
            }
            ReceiveAudioData(frame);
        }
        return speaker.GetAudioClip();
    }

    // Seconds the blob's frames fill: a first walk counts the records that receiving would write
    // (in rising index order, as ReceiveAudioData skips the rest), 20 ms each, without decoding.
    static int ClipSeconds(int seconds, byte[]? allData)
    {
        var counter = new VoiceBlobReader(allData, quiet: true);
        long frames = 0;
        ulong expected = 0;
        while (counter.NextIndex(out ulong index))
        {
            if (index < expected)
            {
                continue;
            }
            frames++;
            expected = index + 1;
        }
        int filled = (int)Math.Min(MaxClipSeconds, (frames + FramesPerSecond - 1) / FramesPerSecond);
        return seconds <= 0 ? filled : Math.Min(seconds, filled);
    }
}
