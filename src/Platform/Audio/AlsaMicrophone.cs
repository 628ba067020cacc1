using Platform.Audio.Alsa;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The machine's microphone through ALSA (Debian's libasound2). The one device is an ALSA PCM name,
/// "default" unless told otherwise: on desktops with PipeWire or PulseAudio that is the sound
/// server, elsewhere the first card. The device counts as there when it opens for capture, asked
/// anew each time, so a microphone plugged in later is found; a machine without a sound card, or
/// without the library, has no device and says why once. Main thread only.
/// </summary>
public sealed class AlsaMicrophone : IMicrophoneBackend
{
    /// <summary>ALSA's own name for the user's chosen capture device.</summary>
    public const string DefaultPcm = "default";

    static int s_quieted;

    readonly string _pcm;
    readonly string[] _devices;
    AlsaCaptureStream? _stream;
    int _minFrequency;
    int _maxFrequency;
    string? _toldProblem;

    public AlsaMicrophone(string pcm = DefaultPcm)
    {
        ArgumentException.ThrowIfNullOrEmpty(pcm);
        _pcm = pcm;
        _devices = [pcm];
    }

    /// <inheritdoc/>
    public string Name => "ALSA";

    /// <summary>The ALSA PCM captured from.</summary>
    public string Pcm => _pcm;

    /// <summary>Why the device was last found missing; null when it opened.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public IReadOnlyList<string> Devices => Present() ? _devices : [];

    /// <inheritdoc/>
    public unsafe void GetDeviceCaps(string? device, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
        if (!Names(device) || !Present())
        {
            return;
        }
        if (_maxFrequency == 0 && !Running)
        {
            ReadCaps();
        }
        minFrequency = _minFrequency;
        maxFrequency = _maxFrequency;
    }

    /// <inheritdoc/>
    public IMicrophoneStream? Open(string? device, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (!Names(device))
        {
            EngineLog.Warning($"Microphone: there is no ALSA device '{device}' (only '{_pcm}').");
            return null;
        }
        if (Running)
        {
            EngineLog.Warning($"Microphone: the ALSA device '{_pcm}' is capturing already.");
            return null;
        }
        try
        {
            Quiet();
            _stream = AlsaCaptureStream.Open(_pcm, frequency, out var problem);
            if (_stream is null)
            {
                EngineLog.Warning($"Microphone: the ALSA device '{_pcm}' did not start capturing: {problem}.");
            }
            return _stream;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tell("libasound2 could not be loaded (" + e.Message + ")");
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    bool Running => _stream is { Failure: null } stream && !stream.Closed;

    bool Names(string? device) => device is null || device == _pcm;

    bool Present()
    {
        if (Running)
        {
            return true;
        }
        try
        {
            Quiet();
            var pcm = AlsaCaptureStream.OpenPcm(_pcm, out int error);
            if (pcm == IntPtr.Zero)
            {
                Tell(AlsaNative.Describe(error));
                return false;
            }
            AlsaNative.snd_pcm_close(pcm);
            Problem = null;
            _toldProblem = null;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tell("libasound2 could not be loaded (" + e.Message + ")");
            return false;
        }
    }

    unsafe void ReadCaps()
    {
        var pcm = AlsaCaptureStream.OpenPcm(_pcm, out _);
        if (pcm == IntPtr.Zero)
        {
            return;
        }
        IntPtr p;
        if (AlsaNative.snd_pcm_hw_params_malloc(&p) >= 0)
        {
            uint min = 0;
            uint max = 0;
            int dir = 0;
            if (AlsaNative.snd_pcm_hw_params_any(pcm, p) >= 0
                && AlsaNative.snd_pcm_hw_params_get_rate_min(p, &min, &dir) >= 0
                && AlsaNative.snd_pcm_hw_params_get_rate_max(p, &max, &dir) >= 0)
            {
                _minFrequency = (int)Math.Min(min, int.MaxValue);
                _maxFrequency = (int)Math.Min(max, int.MaxValue);
            }
            AlsaNative.snd_pcm_hw_params_free(p);
        }
        AlsaNative.snd_pcm_close(pcm);
    }

    void Tell(string problem)
    {
        Problem = problem;
        if (_toldProblem != problem)
        {
            _toldProblem = problem;
            EngineLog.Info($"Microphone: no ALSA capture device '{_pcm}': {problem}.");
        }
    }

    /// <summary>
    /// Turns the library's own messages off for the whole process, once: it prints to standard
    /// error whatever it finds missing, which is the normal case on a machine without a sound card
    /// (raylib's output goes through the same library). Does nothing when the library is missing.
    /// </summary>
    internal static void QuietLibrary()
    {
        try
        {
            Quiet();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    static unsafe void Quiet()
    {
        if (Interlocked.Exchange(ref s_quieted, 1) == 0)
        {
            AlsaNative.snd_lib_error_set_handler(&AlsaNative.IgnoreLibraryError);
        }
    }
}
