using System.Collections;
using Platform.Audio;
using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// A test input: plays a clip's samples into the voice road a second at a time, resampled to
/// <see cref="ResampleFrequency"/>. It never raises the start or end of a recording. Nothing in
/// the app creates it. Main thread only.
/// </summary>
public sealed class AudioClipInputDevice : AudioInputDeviceBase
{
    /// <summary>A clip of float samples (<see cref="AudioClip.Create"/>).</summary>
    public AudioClip? testClip;

    public FrequencyMode ResampleFrequency = FrequencyMode.Wide;

    /// <summary>Reads the whole clip, then hands on its first second now and each further second one scaled second later.</summary>
    public override void StartRecording()
    {
        if (testClip is null)
        {
            EngineLog.Warning("AudioClipInputDevice: no test clip to play.");
            return;
        }
        var values = new float[testClip.Samples * testClip.Channels];
        if (testClip.Frequency <= 0 || !testClip.GetData(values, 0))
        {
            EngineLog.Warning($"AudioClipInputDevice: the clip '{testClip.Name}' holds no samples to play.");
            return;
        }
        StartRoutine(Feed(values, testClip.Frequency, AudioUtils.GetFrequency(ResampleFrequency)));
    }

    IEnumerator Feed(float[] values, int clipFrequency, int frequency)
    {
        for (int at = 0; at < values.Length; at += clipFrequency)
        {
            int n = Math.Min(clipFrequency, values.Length - at);
            var block = new BigArray<float>(n, n);
            block.CopyFrom(values, at * sizeof(float), 0, n * sizeof(float));
            AudioUtils.Resample(block, clipFrequency, frequency);
            bufferReady(block, frequency);
            yield return new WaitForSeconds(1);
        }
    }
}
