using System.Diagnostics;
using System.Globalization;
using DevServer.Core;
using Integration.Tests.Http;
using Norvale.Net;
using Platform.Engine;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>
/// The running app against a game server that floods it with small frames as fast as loopback
/// carries them: frames keep ending, memory stays bounded, and every frame arrives, in order.
/// </summary>
public sealed class FloodTests : IDisposable
{
    const int FloodFrames = 300_000;

    // Small enough that the flood fills it many times over, so the bound is what the test exercises.
    const long QueueLimit = 2L << 20;

    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        frame = 0
        packets = 0
        outOfOrder = 0
        framePackets = 0
        maxFramePackets = 0
        function Main() end
        function LuaAPI.GameUpdate(dt, udt)
          frame = frame + 1
          if framePackets > maxFramePackets then maxFramePackets = framePackets end
          framePackets = 0
        end
        function LuaAPI.Tcp.OnStart()
          Norvale.TCP.TcpClient.getInstance():connectWithIP("127.0.0.1", GAME_PORT)
        end
        function LuaAPI.Tcp.OnSocket(cmd, err, body)
          if cmd ~= 1 then return end
          local a, b, c, d = body:byte(1, 4)
          if ((a * 256 + b) * 256 + c) * 256 + d ~= packets then outOfOrder = outOfOrder + 1 end
          packets = packets + 1
          framePackets = framePackets + 1
        end
        """;

    readonly GameServer _game = new() { FloodOnConnect = FloodFrames, FloodBodySize = 32 };
    readonly ScriptApp _app;

    public FloodTests()
    {
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        TcpClient.ReceiveQueueLimit = QueueLimit;
        TcpClient.ReceiveQueueLowMark = QueueLimit / 2;
        _game.Start();
        _app = new ScriptApp(MainLua.Replace("GAME_PORT", _game.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _app.Dispose();
        TcpClient.ResetForTests();
        ZentiroHttpClient.ResetForTests();
        _game.Dispose();
    }

    int Global(string name) => Convert.ToInt32(_app.Eval(name), CultureInfo.InvariantCulture);

    [Fact]
    public void A_flood_of_small_frames_lets_every_frame_end_keeps_memory_bounded_and_loses_nothing()
    {
        _app.Start();
        // A line per packet would measure the log, not the client; release builds log nothing.
        EngineLog.Enabled = false;
        long baseline = GC.GetTotalMemory(forceFullCollection: true);
        long peakHeap = baseline;
        var clock = Stopwatch.StartNew();

        while (Global("packets") < FloodFrames && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            int before = Global("frame");
            _app.Host.Step(1.0 / 60);
            Assert.Equal(before + 1, Global("frame"));
            peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
        }

        var transport = TcpClient.client!;
        Assert.Equal(FloodFrames, Global("packets"));
        Assert.Equal(0, Global("outOfOrder"));
        Assert.InRange(Global("maxFramePackets"), 1, TcpClient.TickFrameBudget);
        // The flood outran the app, so the queue did reach its bound, and never went past it by more than one frame.
        Assert.InRange(transport.ReceiveQueuePeakBytes, QueueLimit, QueueLimit + 65536 + 48);
        // Generous: what the whole flood would take if it were all held at once is about 28 MB.
        Assert.True(peakHeap - baseline < 256L << 20, "the managed heap grew by " + (peakHeap - baseline) + " bytes");
        Assert.True(transport.Connected);
    }
}
