using System.Globalization;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The microphone the app records from, through the backend <see cref="Open"/> chose: capture
/// into a one-channel clip of a given length, its position, and the end of it. One capture at a
/// time; a new start ends the one before. The clip fills as the capture is asked about
/// (<see cref="GetPosition"/>, <see cref="IsRecording"/>), which a recorder does every frame.
/// Main thread only.
/// </summary>
public static class Microphone
{
    /// <summary>Longest capture in seconds: the clip is made whole at the start, so a length is bounded before it sizes memory.</summary>
    public const int MaxLengthSeconds = 3600;

    static IMicrophoneBackend s_backend = new NoMicrophone();
    static MicrophoneCapture? s_capture;

    /// <summary>Where samples come from. Setting it ends a running capture; the backend set before is not disposed.</summary>
    public static IMicrophoneBackend Backend
    {
        get => s_backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EndCapture();
            s_backend = value;
        }
    }

    /// <summary>Names of the capture devices; empty when there is none.</summary>
    public static IReadOnlyList<string> Devices => s_backend.Devices;

    /// <summary>
    /// Chooses the backend for this run. A named WAV file is used whatever else there is. Otherwise
    /// a windowed run takes the machine's capture device when ALSA finds one, and falls back to
    /// <paramref name="fallbackFile"/>; a headless run never touches the machine's device. Without
    /// any of them there is no microphone. The choice is logged.
    /// </summary>
    /// <param name="namedFile">A WAV file asked for by the user; null when none was.</param>
    /// <param name="fallbackFile">The WAV file that stands in when there is no device; null or missing for none.</param>
    public static IMicrophoneBackend Open(bool headless, string? namedFile, string? fallbackFile)
    {
        Close();
        if (!headless)
        {
            AlsaMicrophone.QuietLibrary();
        }
        if (namedFile is not null)
        {
            return Use(TryLoad(namedFile, complain: true) ?? (IMicrophoneBackend)new NoMicrophone());
        }
        if (!headless)
        {
            var alsa = new AlsaMicrophone();
            if (alsa.Devices.Count > 0)
            {
                EngineLog.Info($"Microphone: ALSA device '{alsa.Pcm}'.");
                return Use(alsa);
            }
            alsa.Dispose();
        }
        if (fallbackFile is not null && TryLoad(fallbackFile, complain: false) is { } file)
        {
            return Use(file);
        }
        EngineLog.Info("Microphone: none (no capture device and no WAV file to stand in for one).");
        return Use(new NoMicrophone());
    }

    /// <summary>Ends a running capture and disposes the backend; from then on there is no microphone.</summary>
    public static void Close()
    {
        EndCapture();
        s_backend.Dispose();
        s_backend = new NoMicrophone();
    }

    /// <inheritdoc cref="IMicrophoneBackend.GetDeviceCaps"/>
    public static void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency) =>
        s_backend.GetDeviceCaps(device, out minFrequency, out maxFrequency);

    /// <summary>
    /// Starts capturing into a new clip of <paramref name="lengthSeconds"/> at about
    /// <paramref name="frequency"/> Hz (the clip's own rate is the device's, which may differ); a
    /// running capture ends first. Null, with the reason logged, when the length or rate is out of
    /// range or the device does not start.
    /// </summary>
    /// <param name="device">A name from <see cref="Devices"/>; null for the first.</param>
    /// <param name="loop">Whether the capture wraps to the clip's start when it reaches the end, rather than stop.</param>
    public static AudioClip? Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        EndCapture();
        if (lengthSeconds is <= 0 or > MaxLengthSeconds)
        {
            EngineLog.Warning($"Microphone: a capture of {lengthSeconds} s is not started (1 to {MaxLengthSeconds} s).");
            return null;
        }
        if (frequency <= 0)
        {
            EngineLog.Warning($"Microphone: a capture at {frequency} Hz is not started.");
            return null;
        }
        var stream = s_backend.Open(device, frequency);
        if (stream is null)
        {
            return null;
        }
        long samples = (long)lengthSeconds * stream.Frequency;
        if (stream.Frequency <= 0 || samples > int.MaxValue)
        {
            EngineLog.Warning($"Microphone: the device captures at {stream.Frequency} Hz, which no clip of {lengthSeconds} s holds.");
            stream.Dispose();
            return null;
        }
        var clip = AudioClip.Create("Microphone", (int)samples, 1, stream.Frequency, false);
        s_capture = new MicrophoneCapture(device, stream, clip, loop);
        return clip;
    }

    /// <summary>Ends the capture on the device; the clip keeps what was captured.</summary>
    public static void End(string? device)
    {
        if (Matches(device))
        {
            EndCapture();
        }
    }

    /// <summary>False once a capture that does not loop has filled its clip.</summary>
    public static bool IsRecording(string? device) => Matches(device) && s_capture!.IsRunning;

    /// <summary>Samples written into the clip so far (wrapped when looping); the clip's length once a capture that does not loop is full; 0 without a capture.</summary>
    public static int GetPosition(string? device) => Matches(device) ? s_capture!.Position : 0;

    // One capture at a time: a null name on either side stands for whichever device it is on.
    static bool Matches(string? device) =>
        s_capture is not null && (device is null || s_capture.Device is null || device == s_capture.Device);

    static void EndCapture()
    {
        s_capture?.Dispose();
        s_capture = null;
    }

    static IMicrophoneBackend Use(IMicrophoneBackend backend)
    {
        s_backend = backend;
        return backend;
    }

    static WavFileMicrophone? TryLoad(string path, bool complain)
    {
        if (!complain && !File.Exists(path))
        {
            return null;
        }
        try
        {
            var file = WavFileMicrophone.Load(path);
            EngineLog.Info($"Microphone: the WAV file '{path}' stands in for one ({file.Frequency} Hz, {file.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s).");
            return file;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Microphone: the WAV file '{path}' cannot stand in for one: {e.Message}");
            return null;
        }
    }
}
