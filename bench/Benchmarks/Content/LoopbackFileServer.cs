using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Benchmarks.Content;

/// <summary>
/// A loopback HTTP server of in-memory files, one reply per connection with its length. It keeps
/// the throughput measurement about the transfers, not about reading a disk on the server side.
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly Dictionary<string, byte[]> _files;
    readonly Thread _thread;

    public LoopbackFileServer(Dictionary<string, byte[]> files)
    {
        _files = files;
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(64);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "bench file server" };
        _thread.Start();
    }

    public int Port { get; }

    public void Dispose()
    {
        _listener.Dispose();
        _thread.Join(TimeSpan.FromSeconds(1));
    }

    void AcceptLoop()
    {
        while (true)
        {
            Socket peer;
            try
            {
                peer = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            new Thread(Serve) { IsBackground = true }.Start(peer);
        }
    }

    void Serve(object? state)
    {
        using var peer = (Socket)state!;
        try
        {
            var head = new byte[8192];
            int length = 0;
            while (head.AsSpan(0, length).IndexOf("\r\n\r\n"u8) < 0)
            {
                int read = peer.Receive(head, length, head.Length - length, SocketFlags.None);
                if (read <= 0)
                {
                    return;
                }
                length += read;
            }
            var target = Encoding.ASCII.GetString(head, 0, length).Split(' ')[1].TrimStart('/');
            if (!_files.TryGetValue(target, out var body))
            {
                peer.Send("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8);
                return;
            }
            peer.Send(Encoding.ASCII.GetBytes(string.Format(CultureInfo.InvariantCulture, "HTTP/1.1 200 OK\r\nContent-Length: {0}\r\nConnection: close\r\n\r\n", body.Length)));
            peer.Send(body);
            peer.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
    }
}
