using System.Diagnostics;
using System.Globalization;
using Benchmarks.App;
using DevServer.Core;
using Host.App;
using Host.App.Script;
using Platform.Engine;
using Platform.Services;
using Tessera;
using TcpClient = Norvale.TCP.TcpClient;

namespace Benchmarks.Net;

/// <summary>
/// A whole-program run, not a BenchmarkDotNet one: the app, headless, with a Main.lua that
/// connects to a game server flooding it with 46-byte frames for the whole run, frames stepped as
/// fast as the loop goes. Prints the app's frame rate, its longest frame, the packets the script
/// got, the peak of the receive queue, the managed heap and the process's resident memory.
/// Run: dotnet run -c Release --project bench/Benchmarks -- flood [SECONDS] [unbudgeted]
/// ("unbudgeted" lifts the per-tick budget, to see what a tick does without it: the first frame
/// then lasts until the flood stops).
/// </summary>
internal static class FloodRun
{
    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        frame = 0
        packets = 0
        outOfOrder = 0
        function Main() end
        function LuaAPI.GameUpdate(dt, udt) frame = frame + 1 end
        function LuaAPI.Tcp.OnStart()
          Norvale.TCP.TcpClient.getInstance():connectWithIP("127.0.0.1", GAME_PORT)
        end
        function LuaAPI.Tcp.OnSocket(cmd, err, body)
          if cmd ~= 1 then return end
          local a, b, c, d = body:byte(1, 4)
          if ((a * 256 + b) * 256 + c) * 256 + d ~= packets then outOfOrder = outOfOrder + 1 end
          packets = packets + 1
        end
        """;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        bool unbudgeted = Array.IndexOf(args, "unbudgeted") >= 0;
        using var game = new GameServer { FloodOnConnect = 0, FloodBodySize = 32 };
        game.Start();
        string root = Directory.CreateTempSubdirectory("bench-flood-").FullName;
        try
        {
            BenchApp.TrustDevelopmentKey();
            var content = BenchApp.BuildPackage(root, new Dictionary<string, string>
            {
                ["Resources/Data/ChannelData.json"] = """{"ChannelID":"ph_desktop","Version":"1.0.0","Branch":"","Svn":1,"ModuleCtl":1,"AppName":"Tessera"}""",
                ["Assets/Binding/BindingStartup.lua"] = "Binding.Started = true",
                ["Assets/Scripts_lua/Main.lua"] = MainLua.Replace("GAME_PORT", game.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
            });
            Folders.Configure(Path.Combine(root, "data"), Path.Combine(root, "cache"), content);
            ServiceJournal.PathOverride = Path.Combine(root, "journal.jsonl");
            AppData.ResetForTests();
            Util.ResetForTests();
            // As a release build runs: no engine log, so no line per packet.
            EngineLog.Enabled = false;
            if (unbudgeted)
            {
                TcpClient.TickFrameBudget = int.MaxValue;
                TcpClient.TickTimeBudget = TimeSpan.MaxValue / 2;
            }
            var host = EngineHost.CreateHeadless();
            var lua = BenchApp.Start(host, 1.0 / 60);
            long rssBefore = ResidentKiB("VmRSS");
            long heapBefore = GC.GetTotalMemory(forceFullCollection: true);

            var tcp = TcpClient.getInstance();
            tcp.ReceiveTcpHanler += OnPacket;
            var perFrame = new List<int>();
            long peakHeap = heapBefore;
            long frames = 0;
            double longest = 0;
            var frameTimes = new List<double>();
            var run = Stopwatch.StartNew();
            // The server stops flooding (closes the connection) when the time is up: without the
            // per-tick budget a tick would otherwise never end, and neither would this run.
            using var stop = new Timer(_ => game.CloseConnections(), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            while (run.Elapsed.TotalSeconds < seconds)
            {
                long start = Stopwatch.GetTimestamp();
                s_packets = 0;
                host.Step(1.0 / 60);
                perFrame.Add(s_packets);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frameTimes.Add(ms);
                longest = Math.Max(longest, ms);
                frames++;
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
            }
            double elapsed = run.Elapsed.TotalSeconds;
            double packets = Convert.ToDouble(lua.State!.DoString("return packets")[0], CultureInfo.InvariantCulture);
            double scriptFrames = Convert.ToDouble(lua.State.DoString("return frame")[0], CultureInfo.InvariantCulture);
            double outOfOrder = Convert.ToDouble(lua.State.DoString("return outOfOrder")[0], CultureInfo.InvariantCulture);
            var transport = TcpClient.client!;
            frameTimes.Sort();
            perFrame.Sort();
            tcp.ReceiveTcpHanler -= OnPacket;

            Console.WriteLine("flood run: " + (unbudgeted ? "no per-tick budget" : "budget " + TcpClient.TickFrameBudget + " frames / " + TcpClient.TickTimeBudget.TotalMilliseconds + " ms") + ", receive queue limit " + transport.ReceiveQueueLimit / (1 << 20) + " MiB, " + elapsed.ToString("F1", CultureInfo.InvariantCulture) + " s");
            Console.WriteLine("app frames per second:     " + (frames / elapsed).ToString("F0", CultureInfo.InvariantCulture) + " (script frame counter " + scriptFrames + ")");
            Console.WriteLine("frame time median / max:   " + frameTimes[frameTimes.Count / 2].ToString("F2", CultureInfo.InvariantCulture) + " / " + longest.ToString("F1", CultureInfo.InvariantCulture) + " ms");
            Console.WriteLine("packets per frame median / max: " + perFrame[perFrame.Count / 2] + " / " + perFrame[^1]);
            Console.WriteLine("packets to the script:     " + packets + " (" + (packets / elapsed).ToString("F0", CultureInfo.InvariantCulture) + "/s), out of order " + outOfOrder);
            Console.WriteLine("server frames written:     " + game.Latest!.FloodFramesWritten);
            Console.WriteLine("receive queue peak:        " + (transport.ReceiveQueuePeakBytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + " MiB");
            Console.WriteLine("managed heap before / peak: " + (heapBefore / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + " / " + (peakHeap / 1048576.0).ToString("F0", CultureInfo.InvariantCulture) + " MiB");
            Console.WriteLine("resident memory before / peak: " + rssBefore / 1024 + " / " + ResidentKiB("VmHWM") / 1024 + " MiB");
            TcpClient.getInstance().disConnect();
            host.Shutdown();
            return 0;
        }
        finally
        {
            ServiceJournal.PathOverride = null;
            Directory.Delete(root, recursive: true);
        }
    }

    static int s_packets;

    static void OnPacket(Norvale.TCP.InputPacket packet) => s_packets++;

    /// <summary>A "Vm..." line of /proc/self/status, in KiB.</summary>
    static long ResidentKiB(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }
}
