namespace Platform.Audio;

/// <summary>
/// One running capture of one channel. Samples pile up as time passes and leave through
/// <see cref="Read"/>, oldest first; disposing ends the capture. Main thread only (a backend may
/// capture on a thread of its own behind it).
/// </summary>
public interface IMicrophoneStream : IDisposable
{
    /// <summary>Samples per second of what <see cref="Read"/> gives; the device's own, which may differ from the rate asked.</summary>
    int Frequency { get; }

    /// <summary>Why the capture stopped by itself (the device went away); null while it runs.</summary>
    string? Failure { get; }

    /// <summary>Moves the samples captured since the last read into <paramref name="destination"/>; answers how many, 0 when none wait.</summary>
    int Read(Span<float> destination);
}
