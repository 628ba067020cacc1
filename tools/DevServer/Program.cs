using System.Globalization;
using System.Runtime.InteropServices;
using DevServer.Core;

namespace DevServer;

/// <summary>
/// Starts the loopback game server and keeps it running until Ctrl+C or SIGTERM. The first line
/// printed is "tcp-port=N", N being the port listened on, so a script can start it on port 0.
/// </summary>
public static class Program
{
    const string Usage = "usage: DevServer [--tcp-port N] [--key TEXT] [--error-code N] [--silent] [--verbose]";

    static readonly ManualResetEventSlim s_stop = new(false);

    public static int Main(string[] args)
    {
        int port = 0;
        string? key = null;
        short errorCode = 0;
        bool silent = false;
        bool verbose = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--tcp-port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                    i++;
                    break;
                case "--key" when i + 1 < args.Length:
                    key = args[++i];
                    break;
                case "--error-code" when i + 1 < args.Length && short.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out errorCode):
                    i++;
                    break;
                case "--silent":
                    silent = true;
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--help":
                case "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete option: " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        using var server = new GameServer(port)
        {
            DecryptKey = key,
            EchoErrorCode = errorCode,
            Silent = silent,
        };
        if (verbose)
        {
            server.FrameReceived += OnFrameReceived;
        }
        Console.CancelKeyPress += OnCancelKeyPress;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        Console.WriteLine("tcp-port=" + server.Start().ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        s_stop.Wait();
        Console.CancelKeyPress -= OnCancelKeyPress;
        if (verbose)
        {
            server.FrameReceived -= OnFrameReceived;
        }
        return 0;
    }

    static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        s_stop.Set();
    }

    static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        s_stop.Set();
    }

    static void OnFrameReceived(ReceivedFrame frame)
    {
        Console.WriteLine(
            "connection " + frame.Connection + ": command " + frame.CommandId + ", index " + frame.IndexId
            + ", mark " + frame.MarkCode + ", " + frame.Body.Length + " body bytes"
            + (frame.MarkCode == 1 && frame.PlainBody is null ? " (not decrypted)" : string.Empty));
    }
}
