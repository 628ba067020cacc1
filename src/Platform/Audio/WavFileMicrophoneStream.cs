using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A capture of a WAV file: the samples due are the ones the unscaled clock has reached since the
/// capture began, so a frame of 33 ms gives 33 ms of the file, never the whole file at once. Pausing
/// the game (a time scale of 0) does not pause a microphone, hence the unscaled clock.
/// Resampling works from the absolute sample index, so the result does not depend on how the
/// reads are cut: a higher file rate is averaged over each output sample's span, a lower one is
/// interpolated. Main thread only.
/// </summary>
internal sealed class WavFileMicrophoneStream : IMicrophoneStream
{
    // A frame clock summed from deltas may land a hair under a whole sample; that sample is still due.
    const double DueEpsilon = 1e-6;

    readonly float[] _source;
    readonly int _sourceFrequency;
    readonly double _startTime;
    readonly double _ratio;
    long _delivered;

    public WavFileMicrophoneStream(float[] source, int sourceFrequency, int frequency, double startTime)
    {
        _source = source;
        _sourceFrequency = sourceFrequency;
        Frequency = frequency;
        _startTime = startTime;
        _ratio = (double)sourceFrequency / frequency;
    }

    public int Frequency { get; }

    public string? Failure => null;

    public int Read(Span<float> destination)
    {
        double elapsed = Math.Max(0, Time.UnscaledTimeSinceStart - _startTime);
        long due = (long)Math.Floor(elapsed * Frequency + DueEpsilon);
        int n = (int)Math.Min(destination.Length, Math.Max(0, due - _delivered));
        for (int i = 0; i < n; i++)
        {
            destination[i] = SampleAt(_delivered + i);
        }
        _delivered += n;
        return n;
    }

    public void Dispose()
    {
    }

    float SampleAt(long index)
    {
        if (_sourceFrequency == Frequency)
        {
            return index < _source.Length ? _source[index] : 0f;
        }
        double from = index * _ratio;
        if (from >= _source.Length)
        {
            return 0f;
        }
        if (_ratio > 1)
        {
            // Averaging the span an output sample covers keeps most of what lies above the new
            // Nyquist rate from folding back into speech.
            long first = (long)from;
            long end = Math.Min(_source.Length, (long)Math.Ceiling((index + 1) * _ratio));
            double sum = 0;
            for (long k = first; k < end; k++)
            {
                sum += _source[k];
            }
            return (float)(sum / Math.Max(1, end - first));
        }
        long at = (long)from;
        double t = from - at;
        float next = at + 1 < _source.Length ? _source[at + 1] : 0f;
        return (float)(_source[at] + (next - _source[at]) * t);
    }
}
