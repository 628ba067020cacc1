using BenchmarkDotNet.Attributes;
using Norvale.TCP;

namespace Benchmarks.Net;

/// <summary>Body encryption of 1 KiB bodies, as <c>sendPbf</c> does it with encryption on.</summary>
[MemoryDiagnoser]
public class TcpCipherBenchmark
{
    // A benchmark key only; the client has none built in.
    const string Key = "benchmark-key-of-32-bytes-length";

    readonly byte[] _body = new byte[1024];

    [Benchmark]
    public int Encrypt1KiB() => TcpClient.Encrypt(_body, Key).Length;
}
