using System.Runtime.InteropServices;

namespace Platform.Engine;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into the app's ordinary quit: the first one asks the engine to
/// quit after the current frame, so the quit hooks, the shutdown steps and the preference save all
/// run; a second one is left to the runtime's default handling, which ends the process at once (for
/// a quit sequence that hangs, or a user who does not want to wait).
/// <para>
/// The handlers run on the runtime's signal thread. They only set the engine's quit flag, which is
/// safe from any thread, and write one line to standard error; everything else stays on the main thread.
/// </para>
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly EngineHost _host;
    readonly PosixSignalRegistration _interrupt;
    readonly PosixSignalRegistration _terminate;
    int _count;
    volatile int _firstSignalNumber;

    QuitSignals(EngineHost host)
    {
        _host = host;
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>Starts listening for the quit signals on behalf of <paramref name="host"/>, until disposed.</summary>
    public static QuitSignals Listen(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new QuitSignals(host);
    }

    /// <summary>Whether a quit signal has arrived.</summary>
    public bool Received => _firstSignalNumber != 0;

    /// <summary>
    /// The exit code of a run that a signal ended: 128 plus the signal's number (130 for SIGINT, 143
    /// for SIGTERM), as shells report a process ended by that signal; 0 when none arrived.
    /// </summary>
    public int ExitCode => _firstSignalNumber == 0 ? 0 : 128 + _firstSignalNumber;

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = Take(context.Signal);
    }

    /// <summary>One signal's effect; answers whether the runtime's default handling (ending the process) is to be skipped.</summary>
    internal bool Take(PosixSignal signal)
    {
        if (Interlocked.Increment(ref _count) > 1)
        {
            return false;
        }
        _firstSignalNumber = Number(signal);
        _host.RequestQuit();
        Console.Error.WriteLine($"{Name(signal)}: quitting; a second signal ends the app at once.");
        return true;
    }

    // PosixSignal's values are the runtime's own, not the kernel's; these are Linux's numbers.
    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "Not a quit signal."),
    };

    static string Name(PosixSignal signal) => signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
}
