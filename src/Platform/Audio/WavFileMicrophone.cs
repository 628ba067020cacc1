using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// A WAV file standing in for a microphone, for machines without one, headless runs and tests: a
/// capture "hears" the file from its start as the engine's unscaled clock runs, and silence once
/// the file is over. The file's rate is the device's highest; a capture at another rate gets the
/// file resampled to it. The file is read once, when the backend is made. Main thread only.
/// </summary>
public sealed class WavFileMicrophone : IMicrophoneBackend
{
    readonly float[] _samples;
    readonly string[] _devices;

    /// <param name="samples">One channel, in -1..1; kept, not copied.</param>
    /// <param name="frequency">The samples' rate in Hz.</param>
    /// <param name="deviceName">The one device's name.</param>
    public WavFileMicrophone(float[] samples, int frequency, string deviceName)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentException.ThrowIfNullOrEmpty(deviceName);
        _samples = samples;
        Frequency = frequency;
        _devices = [deviceName];
    }

    /// <inheritdoc/>
    public string Name => "WAV file";

    /// <summary>The file's rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>The file's length in seconds.</summary>
    public double Seconds => (double)_samples.Length / Frequency;

    /// <inheritdoc/>
    public IReadOnlyList<string> Devices => _devices;

    /// <summary>The backend of a WAV file, named after the file.</summary>
    /// <exception cref="FormatException">Not a WAVE file that <see cref="WaveFile"/> reads.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static WavFileMicrophone Load(string path)
    {
        var samples = WaveFile.ReadMono(path, out int frequency);
        return new WavFileMicrophone(samples, frequency, "WAV file " + Path.GetFileName(path));
    }

    /// <summary>Any rate up to the file's own: lower ones are resampled from it.</summary>
    public void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency)
    {
        bool known = device is null || device == _devices[0];
        minFrequency = 0;
        maxFrequency = known ? Frequency : 0;
    }

    /// <inheritdoc/>
    public IMicrophoneStream? Open(string? device, int frequency)
    {
        if (device is not null && device != _devices[0])
        {
            EngineLog.Warning($"Microphone: there is no device '{device}' (only '{_devices[0]}').");
            return null;
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new WavFileMicrophoneStream(_samples, Frequency, frequency, Time.UnscaledTimeSinceStart);
    }

    public void Dispose()
    {
    }
}
