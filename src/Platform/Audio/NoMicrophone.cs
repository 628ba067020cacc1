namespace Platform.Audio;

/// <summary>The backend of a machine with neither a capture device nor a WAV file to stand in for one: there is no device.</summary>
public sealed class NoMicrophone : IMicrophoneBackend
{
    /// <inheritdoc/>
    public string Name => "none";

    /// <inheritdoc/>
    public IReadOnlyList<string> Devices => [];

    /// <inheritdoc/>
    public void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    /// <inheritdoc/>
    public IMicrophoneStream? Open(string? device, int frequency) => null;

    public void Dispose()
    {
    }
}
