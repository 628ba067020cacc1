using System.Net;
using System.Net.Sockets;
using Host.App;

namespace Norvale.TCP;

/// <summary>
/// One client connection to the game server, with a receive thread and a send thread per connection.
/// The public operations belong to the main thread and never block on the network; everything that
/// happens on the connection comes back as events through <see cref="Common.GetNextMessage"/>:
/// at most one <see cref="EventType.Connected"/>, the <see cref="EventType.Data"/> events in arrival
/// order, then exactly one <see cref="EventType.Disconnected"/>, a failed connect included.
/// No reconnect, no keep-alive, no receive time-out: a silent connection stays open.
/// </summary>
public sealed class Client : Common
{
    Connection? connection;

    /// <summary>The socket of the current connection is open and reports itself connected.</summary>
    public bool Connected => connection?.IsConnected == true;

    /// <summary>A connect has started and has neither succeeded nor failed yet.</summary>
    public bool Connecting => connection?.IsConnecting == true;

    /// <summary>The receive thread of the current or last connection, for tests that watch threads end.</summary>
    internal Thread? ReceiveThread => connection?.ReceiveThread;

    /// <summary>The send thread of the current or last connection; none until the socket connected.</summary>
    internal Thread? SendThread => connection?.SendThread;

    public void Connect(string ip, int port) => Connect(false, ip, port);

    /// <summary>
    /// Starts connecting in the background and returns at once; nothing changes while a connect is
    /// under way or the client is connected. The events of an earlier connection are dropped.
    /// </summary>
    public void Connect(bool ipv6, string ip, int port)
    {
        if (Connecting || Connected)
        {
            return;
        }
        var next = new Connection(ip, port, ipv6, NewReceiveQueue());
        receiveQueue = next.ReceiveQueue;
        connection = next;
        var thread = new Thread(ReceiveThreadFunction)
        {
            IsBackground = true,
            Name = "TCP receive",
        };
        next.ReceiveThread = thread;
        thread.Start(next);
    }

    /// <summary>
    /// Ends the current connection: closing the socket unblocks the receive thread's connect or read,
    /// and <see cref="Connected"/> is false at once. The events already queued, and the
    /// <see cref="EventType.Disconnected"/> the ending threads add, stay for whoever drains them.
    /// </summary>
    public void Disconnect()
    {
        var current = connection;
        if (current is null || !(current.IsConnecting || current.IsConnected))
        {
            return;
        }
        current.RequestClose();
    }

    /// <summary>Queues one array for the send thread; true means queued, not written.</summary>
    public bool Send(byte[] data)
    {
        var current = connection;
        if (current is null || !current.IsConnected)
        {
            Logger.Warning("Client.Send: not connected!");
            return false;
        }
        if (data.Length > MaxMessageSize)
        {
            Logger.Error("Client.Send: message too big: " + data.Length + ". Limit: " + MaxMessageSize);
            return false;
        }
        current.SendQueue.Enqueue(data);
        current.SendPending.Set();
        return true;
    }

    // Runs on the receive thread. Whatever goes wrong, the connection ends with exactly one
    // Disconnected event, so the main thread always learns that a connect failed; an attempt that
    // Disconnect cut short ends silently in the log.
    void ReceiveThreadFunction(object? state)
    {
        var current = (Connection)state!;
        try
        {
            if (!ConnectSocket(current, out var socket))
            {
                return;
            }
            current.ClearConnecting();
            socket.NoDelay = NoDelay;
            socket.SendTimeout = SendTimeout;
            if (!current.Open())
            {
                return;
            }
            var sender = new Thread(SendThreadFunction)
            {
                IsBackground = true,
                Name = "TCP send",
            };
            current.SendThread = sender;
            sender.Start(current);
            ReceiveLoop(0, current, MaxMessageSize);
        }
        catch (Exception) when (current.CloseRequested)
        {
        }
        catch (SocketException e)
        {
            Logger.Log("Client Recv: failed to connect to ip=" + current.Ip + " port=" + current.Port + " reason=" + Describe(e));
        }
        catch (Exception e)
        {
            Logger.Error("Client Recv Exception: " + Describe(e));
        }
        finally
        {
            current.ClearConnecting();
            current.Close();
            current.QueueDisconnected(0);
        }
    }

    static void SendThreadFunction(object? state) => SendLoop(0, (Connection)state!);

    /// <summary>
    /// Resolves the name and tries each address in order, a socket of the matching family for each,
    /// until one accepts. Each attempt's socket is published first, so a Disconnect can close it and
    /// end a connect that would otherwise block for the system's whole time-out.
    /// </summary>
    static bool ConnectSocket(Connection current, out Socket socket)
    {
        socket = null!;
        IPAddress[] addresses = IPAddress.TryParse(current.Ip, out var literal)
            ? new[] { literal }
            : Dns.GetHostAddresses(current.Ip);
        SocketException? last = null;
        for (int i = 0; i < addresses.Length; i++)
        {
            var address = addresses[i];
            if (current.Ipv6 && address.AddressFamily != AddressFamily.InterNetworkV6)
            {
                address = address.MapToIPv6();
            }
            var attempt = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            if (current.Ipv6)
            {
                attempt.DualMode = true;
            }
            if (!current.Attach(attempt))
            {
                attempt.Dispose();
                return false;
            }
            try
            {
                attempt.Connect(address, current.Port);
                socket = attempt;
                return true;
            }
            catch (SocketException e)
            {
                last = e;
                current.Detach(attempt);
                if (current.CloseRequested)
                {
                    return false;
                }
            }
            catch
            {
                current.Detach(attempt);
                throw;
            }
        }
        throw last ?? new SocketException((int)SocketError.HostNotFound);
    }
}
