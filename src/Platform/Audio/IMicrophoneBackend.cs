namespace Platform.Audio;

/// <summary>
/// Where <see cref="Microphone"/> takes its samples from: the machine's capture device
/// (<see cref="AlsaMicrophone"/>), a WAV file that stands in for one (<see cref="WavFileMicrophone"/>),
/// or nothing (<see cref="NoMicrophone"/>). Chosen once at start-up by <see cref="Microphone.Open"/>.
/// Main thread only.
/// </summary>
public interface IMicrophoneBackend : IDisposable
{
    /// <summary>What the log calls it ("ALSA", "WAV file").</summary>
    string Name { get; }

    /// <summary>Names of the capture devices there are now; empty when there is none.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>
    /// The rates a device captures at, in Hz; 0 for a bound the device does not have. A device
    /// that is not there answers 0 and 0.
    /// </summary>
    /// <param name="device">A name from <see cref="Devices"/>; null for the first.</param>
    void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency);

    /// <summary>Starts capturing one channel at about <paramref name="frequency"/> Hz; null, with the reason logged, when the device cannot.</summary>
    /// <param name="device">A name from <see cref="Devices"/>; null for the first.</param>
    IMicrophoneStream? Open(string? device, int frequency);
}
