using BenchmarkDotNet.Attributes;
using Norvale.TCP;
using Platform.Engine;

namespace Benchmarks.Net;

/// <summary>
/// Loopback echo through the transport's real threads: the main thread hands frames with 64-byte
/// bodies to <see cref="Client.Send"/>, the send thread writes them, an echo peer returns them, the
/// receive thread reads them, and the main thread drains the events. One operation is one frame
/// there and back; <see cref="InFlight"/> frames are sent before the first reply is awaited.
/// </summary>
[MemoryDiagnoser]
public class TcpEchoBenchmark
{
    const int Frames = 2000;

    LoopbackEcho _echo = null!;
    Client _client = null!;
    byte[] _frame = null!;

    [Params(1, 100, Frames)]
    public int InFlight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _echo = new LoopbackEcho();
        _client = new Client();
        _client.Connect("127.0.0.1", _echo.Port);
        if (!SpinWait.SpinUntil(() => _client.GetNextMessage(out var m) && m.eventType == EventType.Connected, 5000))
        {
            throw new InvalidOperationException("the loopback echo did not accept the connection");
        }
        _frame = PacketFrame.Build(7, 10001, 0, 0, new byte[64]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Disconnect();
        _echo.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Echo()
    {
        int sent = 0;
        int received = 0;
        var spin = new SpinWait();
        while (received < Frames)
        {
            while (sent < Frames && sent - received < InFlight)
            {
                if (!_client.Send(_frame))
                {
                    throw new InvalidOperationException("the connection was lost");
                }
                sent++;
            }
            if (_client.GetNextMessage(out var message))
            {
                if (message.eventType != EventType.Data)
                {
                    throw new InvalidOperationException("the connection was lost");
                }
                received++;
                spin.Reset();
            }
            else
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
        return received;
    }
}
