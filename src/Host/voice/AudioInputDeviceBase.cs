using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// A source of samples on a voice controller's node: a microphone or a test clip. It tells its
/// controller through four events, which the controller binds when it is created and unbinds when
/// it is destroyed. Main thread only; subscribing is safe from any thread all the same.
/// </summary>
public abstract class AudioInputDeviceBase : Behaviour
{
    /// <summary>A block of samples at the given rate in Hz; the block is the device's and is overwritten later.</summary>
    public event Action<BigArray<float>, int>? OnAudioBufferReady;

    /// <summary>The recording ended; the length is in whole seconds.</summary>
    public event Action<int>? OnRecordingEnd;

    public event Action? OnRecordingStart;

    public event Action? OnNoRecordingPerimission;

    public virtual void StartRecording()
    {
    }

    public virtual void StopRecording()
    {
    }

    protected void bufferReady(BigArray<float> newData, int frequency) => OnAudioBufferReady?.Invoke(newData, frequency);

    protected void RecordingFinish(int length) => OnRecordingEnd?.Invoke(length);

    protected void RecordingStart() => OnRecordingStart?.Invoke();

    protected void NoRecordingPerimissions() => OnNoRecordingPerimission?.Invoke();
}
