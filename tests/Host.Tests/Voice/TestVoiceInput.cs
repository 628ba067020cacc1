using Quillmark.VoIP;

namespace Host.Tests.Voice;

/// <summary>An input device the test drives by hand.</summary>
public sealed class TestVoiceInput : AudioInputDeviceBase
{
    public int Starts { get; private set; }

    public int Stops { get; private set; }

    public void Feed(float[] samples, int frequency)
    {
        var block = new BigArray<float>(samples.Length, samples.Length);
        block.CopyFrom(samples, 0, 0, samples.Length * sizeof(float));
        bufferReady(block, frequency);
    }

    public void Begin() => RecordingStart();

    public void End(int seconds) => RecordingFinish(seconds);

    public void Deny() => NoRecordingPerimissions();

    public override void StartRecording() => Starts++;

    public override void StopRecording() => Stops++;
}
