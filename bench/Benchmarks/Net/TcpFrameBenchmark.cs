using BenchmarkDotNet.Attributes;
using Norvale.TCP;
using Platform.Engine;

namespace Benchmarks.Net;

/// <summary>
/// Frames with 64-byte bodies: building the wire frame of a queued packet and parsing a received one,
/// the two codec steps every packet takes. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class TcpFrameBenchmark
{
    const int FramesPerStream = 1000;

    readonly byte[] _body = new byte[64];
    OutputPacket _packet = null!;
    byte[] _stream = null!;
    MemoryStream _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        for (int i = 0; i < _body.Length; i++)
        {
            _body[i] = (byte)i;
        }
        _packet = new OutputPacket(7, 0, _body, _body.Length + 28);
        var frame = _packet.BufferData!;
        _stream = new byte[frame.Length * FramesPerStream];
        for (int i = 0; i < FramesPerStream; i++)
        {
            frame.CopyTo(_stream, i * frame.Length);
        }
        _source = new MemoryStream(_stream, writable: false);
    }

    /// <summary>The frame of a queued packet, then that frame parsed back as a received packet.</summary>
    [Benchmark(Baseline = true)]
    public int EncodeParse()
    {
        var frame = _packet.BufferData!;
        var packet = new InputPacket(frame, false);
        return packet.BodyLength;
    }

    /// <summary>As a script's send does it: a new packet (index id, working buffer), its frame, the parse.</summary>
    [Benchmark]
    public int BuildEncodeParse()
    {
        var outgoing = new OutputPacket(7, 0, _body, _body.Length + 28);
        var frame = outgoing.BufferData!;
        return new InputPacket(frame, false).BodyLength;
    }

    /// <summary>The receive side alone: the frame reader over a stream of frames, then the client's parse.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerStream)]
    public int ReadAndParse()
    {
        _source.Position = 0;
        int total = 0;
        for (int i = 0; i < FramesPerStream; i++)
        {
            Common.ReadMessageBlocking(_source, Common.DefaultMaxMessageSize, out var content);
            total += new InputPacket(content!, content!.Length, false).BodyLength;
        }
        return total;
    }
}
