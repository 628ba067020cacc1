using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Norvale.Net;
using Platform.Engine;

namespace HttpBurst;

/// <summary>
/// Lowers its own open-file limit, then puts many requests in flight at once through the app's
/// HTTP client, and keeps opening files while they run, the way the rest of the app would. Prints
/// what it saw as "key=value" lines: limit, replies, errors, fileErrors, peakFds.
/// usage: HttpBurst URL REQUESTS [OPEN_FILE_LIMIT]
/// </summary>
public static class Program
{
    // From <sys/resource.h> on Linux.
    const int RlimitNofile = 7;

    static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(2);

    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int requests))
        {
            Console.Error.WriteLine("usage: HttpBurst URL REQUESTS [OPEN_FILE_LIMIT]");
            return 2;
        }
        ulong limit = args.Length > 2 ? ulong.Parse(args[2], NumberStyles.None, CultureInfo.InvariantCulture) : 1024;
        // The runtime raises the soft limit to the hard one as it starts, so the limit is lowered
        // here, both halves, as a shell's "ulimit -n" would before starting the app.
        var wanted = new RLimit { Current = limit, Maximum = limit };
        if (setrlimit(RlimitNofile, ref wanted) != 0)
        {
            Console.Error.WriteLine("setrlimit failed: " + Marshal.GetLastPInvokeError());
            return 3;
        }
        getrlimit(RlimitNofile, out var applied);
        Console.WriteLine("limit=" + applied.Current.ToString(CultureInfo.InvariantCulture));

        EngineLog.Enabled = false;
        var host = EngineHost.CreateHeadless();
        var client = ZentiroHttpClient.getInstance();
        int replies = 0;
        int errors = 0;
        void OnReply(string id, object json)
        {
            replies++;
            if (id.StartsWith("error:", StringComparison.Ordinal))
            {
                errors++;
                if (errors <= 5)
                {
                    Console.WriteLine("error=" + id + " " + json);
                }
            }
        }
        client.ReceiveHttpHandler += OnReply;
        client.ReceiveHttpBytesHandler += OnReply;

        for (int i = 0; i < requests; i++)
        {
            client.get("r" + i.ToString(CultureInfo.InvariantCulture), args[0]);
        }

        string scratch = Path.Combine(Path.GetTempPath(), "http-burst-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int fileErrors = 0;
        int peakFds = 0;
        var clock = Stopwatch.StartNew();
        while (replies < requests && clock.Elapsed < TimeLimit)
        {
            host.Step(0.01);
            client.releaseMessage();
            try
            {
                peakFds = Math.Max(peakFds, Directory.GetFiles("/proc/self/fd").Length);
                using var file = File.Create(scratch);
                file.WriteByte(1);
            }
            catch (IOException)
            {
                fileErrors++;
            }
        }
        File.Delete(scratch);
        client.ReceiveHttpHandler -= OnReply;
        client.ReceiveHttpBytesHandler -= OnReply;

        Console.WriteLine("replies=" + replies.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("errors=" + errors.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("fileErrors=" + fileErrors.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("peakFds=" + peakFds.ToString(CultureInfo.InvariantCulture));
        return replies == requests ? 0 : 1;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int setrlimit(int resource, ref RLimit limit);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int getrlimit(int resource, out RLimit limit);
}
