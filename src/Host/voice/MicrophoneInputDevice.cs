using Platform.Audio;
using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// The recorder's capture device: starts a capture of the platform's microphone into a clip that
/// does not loop, cuts what arrives into chunks every frame, resamples each to the rate of
/// <see cref="Mode"/> and hands it to its controller, and reports the length in whole seconds when
/// it stops. Main thread only.
/// </summary>
public sealed class MicrophoneInputDevice : AudioInputDeviceBase
{
    /// <summary>Device of the capability and position queries; null is the system's default.</summary>
    public static string? DefaultMicrophone;

    /// <summary>Capture samples per chunk.</summary>
    public int ChunkSize = 320;

    /// <summary>Rate of the frames to encode; read at the next start.</summary>
    public FrequencyMode Mode = FrequencyMode.Wide;

    /// <summary>Not used: every recording is started and stopped by the scripts.</summary>
    public KeyCode PushToTalk;

    /// <summary>A chunk passes when its largest sample (signed) reaches this; 0 passes every chunk.</summary>
    public float AmplitudeThreshold;

    /// <summary>Seconds of the capture clip; read at the next start.</summary>
    public int maxRecordTime = 60;

    // The recorder's fixed rule when a device answers no highest rate.
    const int UnknownMaxFrequency = 48000;

    AudioClip? recordedAudio;
    int prevReadPosition;
    BigArray<float>? resampleBuffer;
    string? device;
    int recordingFrequency;
    int captureFrequency;
    bool recording;
    bool _cantTalk;

    /// <summary>Between a start that began a capture and the next stop.</summary>
    public bool IsRecording => recording;

    /// <summary>The device in use, as <see cref="DefaultMicrophone"/> was at the start.</summary>
    public string? ActiveDevice => device;

    /// <summary>Hz of the chunks handed on: the rate of <see cref="Mode"/> at the start.</summary>
    public int RecordingFrequency => recordingFrequency;

    /// <summary>Hz the capture was asked for: the mode's rate, capped by the device's highest.</summary>
    public int CaptureFrequency => captureFrequency;

    /// <summary>The scripts' recording levels: 1 is narrowband, 3 ultra-wideband, any other wideband.</summary>
    public static FrequencyMode ModeOfLevel(int level) => level switch
    {
        1 => FrequencyMode.Narrow,
        3 => FrequencyMode.UltraWide,
        _ => FrequencyMode.Wide,
    };

    /// <summary>
    /// Starts a recording: without a device, warns and asks for the permission instead. A running
    /// recording is abandoned without an end.
    /// </summary>
    public override void StartRecording()
    {
        if (Microphone.Devices.Count == 0)
        {
            EngineLog.Warning("StartRecording():  no  devices can use!");
            NoRecordingPerimissions();
            return;
        }
        prevReadPosition = 0;
        device = DefaultMicrophone;
        recordingFrequency = AudioUtils.GetFrequency(Mode);
        Microphone.GetDeviceCaps(device, out _, out int maxFrequency);
        if (maxFrequency == 0)
        {
            maxFrequency = UnknownMaxFrequency;
        }
        captureFrequency = Math.Clamp(recordingFrequency, 0, maxFrequency);
        resampleBuffer = new BigArray<float>(ChunkSize, 0);
        EndCapture();
        recordedAudio = Microphone.Start(null, false, maxRecordTime, captureFrequency);
        if (recordedAudio is null)
        {
            // Listed but refusing to start (taken by another program, unplugged a moment ago):
            // for the scripts that is the same as no device.
            NoRecordingPerimissions();
            return;
        }
        RecordingStart();
        recording = true;
    }

    /// <summary>
    /// Ends the recording and reports its whole seconds, halves to even; samples captured since
    /// the last frame's read are not read. Without a recording it only says so.
    /// </summary>
    public override void StopRecording()
    {
        if (!recording)
        {
            EngineLog.Info("[StopRecording] no recording!");
            return;
        }
        int position = Microphone.GetPosition(device);
        int rate = recordedAudio?.Frequency ?? captureFrequency;
        int seconds = (int)MathF.Round((float)position / rate, MidpointRounding.ToEven);
        EngineLog.Info("StopRecording recordingTime= " + seconds);
        try
        {
            RecordingFinish(seconds);
        }
        finally
        {
            // A listener's failure reaches the caller, but the capture ends all the same.
            EndCapture();
        }
    }

    /// <summary>Stops, takes the new device for the queries, and starts again. Nothing in the app calls it.</summary>
    public void ChangeMicrophoneDevice(string? newDevice)
    {
        StopRecording();
        DefaultMicrophone = newDevice;
        StartRecording();
    }

    public void SetCanTalk() => _cantTalk = !_cantTalk;

    /// <summary>Always true: nothing stops a player from talking.</summary>
    public bool canTalk() => true;

    /// <summary>
    /// Per-frame phase: reads every whole chunk the capture has reached. Runs while recording, and
    /// while a capture clip exists that the platform still fills.
    /// </summary>
    protected override void Update()
    {
        var clip = recordedAudio;
        if (clip is null || ChunkSize <= 0 || (!recording && !Microphone.IsRecording(device)))
        {
            return;
        }
        var chunk = TempArray<float>.Obtain(ChunkSize);
        try
        {
            int position = Microphone.GetPosition(device);
            int length = clip.Samples;
            if (position >= prevReadPosition + ChunkSize)
            {
                while (position >= prevReadPosition + ChunkSize)
                {
                    ReadChunk(clip, chunk);
                }
            }
            else if (position < prevReadPosition)
            {
                // The position wrapped to the clip's start: read on to the end, across it, then stop
                // for this frame once the read position has wrapped too.
                while (length + position - prevReadPosition >= ChunkSize)
                {
                    ReadChunk(clip, chunk);
                    if (prevReadPosition >= length)
                    {
                        prevReadPosition -= length;
                        break;
                    }
                }
            }
        }
        finally
        {
            TempArray<float>.Release(chunk);
        }
    }

    /// <summary>Destroy hook: a capture still running ends quietly, with no end to report.</summary>
    protected override void OnDestroy() => EndCapture();

    void ReadChunk(AudioClip clip, float[] chunk)
    {
        clip.GetData(chunk, prevReadPosition);
        HandOn(chunk, clip.Frequency);
        prevReadPosition += ChunkSize;
    }

    // The one buffer is reused for every chunk: whoever takes it copies what it keeps (the codec's
    // chunk buffer does), so reading the capture allocates nothing once the buffer has grown.
    void HandOn(float[] chunk, int clipFrequency)
    {
        if (AmplitudeThreshold != 0 && Loudest(chunk) < AmplitudeThreshold)
        {
            return;
        }
        var buffer = resampleBuffer ??= new BigArray<float>(ChunkSize, 0);
        buffer.Resize(chunk.Length);
        buffer.CopyFrom(chunk, 0, 0, chunk.Length * sizeof(float));
        AudioUtils.Resample(buffer, clipFrequency, recordingFrequency);
        bufferReady(buffer, recordingFrequency);
    }

    static float Loudest(float[] chunk)
    {
        float max = float.NegativeInfinity;
        for (int i = 0; i < chunk.Length; i++)
        {
            if (chunk[i] > max)
            {
                max = chunk[i];
            }
        }
        return max;
    }

    void EndCapture()
    {
        if (recordedAudio is not null)
        {
            Microphone.End(device);
        }
        recordedAudio = null;
        recording = false;
    }
}
