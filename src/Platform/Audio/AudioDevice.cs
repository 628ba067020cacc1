using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The sound output the app plays through. It is the silent device until <see cref="Open"/> finds
/// a real one, so code that plays sounds never has to ask whether there is any. Main thread only.
/// </summary>
public static class AudioDevice
{
    static IAudioDevice s_current = new NullAudioDevice();

    public static IAudioDevice Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Opens the machine's output for a windowed run; a headless run, or a machine where no output
    /// opens, gets the silent device (said once in the log). Answers the device now current.
    /// </summary>
    public static IAudioDevice Open(bool headless)
    {
        s_current.Dispose();
        s_current = new NullAudioDevice();
        if (headless)
        {
            return s_current;
        }
        var device = RaylibAudioDevice.TryOpen(out var problem);
        if (device is null)
        {
            EngineLog.Warning("No sound output could be opened (" + problem + "); sounds are not heard.");
            return s_current;
        }
        s_current = device;
        return s_current;
    }

    /// <summary>Closes the output; from then on sounds go nowhere.</summary>
    public static void Close()
    {
        s_current.Dispose();
        s_current = new NullAudioDevice();
    }
}
