using System.Net;
using System.Net.Sockets;

namespace Benchmarks.Net;

/// <summary>
/// A loopback peer that writes back every byte it reads: a frame comes back as the same frame. It
/// keeps the echo measurement about the client's threads, not about a server's frame handling.
/// </summary>
internal sealed class LoopbackEcho : IDisposable
{
    readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Thread _thread;
    Socket? _peer;

    public LoopbackEcho()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(1);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        _thread = new Thread(Run) { IsBackground = true, Name = "loopback echo" };
        _thread.Start();
    }

    public int Port { get; }

    public void Dispose()
    {
        _listener.Dispose();
        _peer?.Dispose();
        _thread.Join(TimeSpan.FromSeconds(1));
    }

    void Run()
    {
        try
        {
            var peer = _listener.Accept();
            peer.NoDelay = true;
            _peer = peer;
            var buffer = new byte[64 * 1024];
            while (true)
            {
                int n = peer.Receive(buffer);
                if (n <= 0)
                {
                    return;
                }
                peer.Send(buffer.AsSpan(0, n));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }
}
