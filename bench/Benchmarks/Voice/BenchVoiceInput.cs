using Quillmark.VoIP;

namespace Benchmarks.Voice;

/// <summary>An input device that hands on capture chunks it is given, as the microphone does once a frame.</summary>
public sealed class BenchVoiceInput : AudioInputDeviceBase
{
    public void Begin() => RecordingStart();

    public void Feed(BigArray<float> chunk, int frequency) => bufferReady(chunk, frequency);
}
