using System.Net.Sockets;
using Norvale.TCP;

namespace DevServer.Core;

/// <summary>
/// One accepted client of the <see cref="GameServer"/>: a reader thread that parses the frames it
/// sends, and writes from the server's replies and the tests' raw-write controls under one lock.
/// </summary>
public sealed class GameConnection
{
    readonly GameServer _server;
    readonly Socket _socket;
    readonly NetworkStream _stream;
    readonly object _writeGate = new();
    readonly Thread _reader;
    int _closed;
    int _frames;

    internal GameConnection(GameServer server, Socket socket, int number)
    {
        _server = server;
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: true);
        Number = number;
        _reader = new Thread(ReadLoop)
        {
            IsBackground = true,
            Name = "game server connection " + number,
        };
    }

    /// <summary>0-based, in accept order.</summary>
    public int Number { get; }

    public bool IsClosed => Volatile.Read(ref _closed) == 1;

    public int FramesReceived => Volatile.Read(ref _frames);

    /// <summary>Writes the bytes as one write; false when the connection is gone.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        lock (_writeGate)
        {
            try
            {
                _stream.Write(bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                return false;
            }
        }
    }

    /// <summary>Writes one byte per write, waiting <paramref name="pause"/> between them, so the client sees many segments.</summary>
    public bool WriteBytewise(ReadOnlySpan<byte> bytes, TimeSpan pause)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            if (!Write(bytes.Slice(i, 1)))
            {
                return false;
            }
            if (pause > TimeSpan.Zero && _server.WaitStopped(pause))
            {
                return false;
            }
        }
        return true;
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            try
            {
                _socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
            _stream.Dispose();
            _server.OnClosed(this);
        }
    }

    /// <summary>Waits for the reader thread to end; true when it did in time.</summary>
    public bool Join(TimeSpan timeout) => _reader.Join(timeout);

    internal void Start() => _reader.Start();

    void ReadLoop()
    {
        try
        {
            var lengthField = new byte[PacketFrame.LengthFieldSize];
            while (!IsClosed)
            {
                if (!NetworkStreamExtensions.ReadExactly(_stream, lengthField, PacketFrame.LengthFieldSize))
                {
                    break;
                }
                int size = PacketFrame.ReadLengthField(lengthField);
                if (size < PacketFrame.HeadSize || size > Common.DefaultMaxMessageSize)
                {
                    // The client refuses such a length field too; the server ends the connection the same way.
                    _server.OnProtocolError(this, "length field " + size);
                    break;
                }
                var content = new byte[size];
                if (!NetworkStreamExtensions.ReadExactly(_stream, content, size))
                {
                    break;
                }
                var frame = _server.Record(this, lengthField, content);
                int count = Interlocked.Increment(ref _frames);
                _server.Answer(this, frame);
                int closeAfter = _server.CloseAfterFrames;
                if (closeAfter > 0 && count >= closeAfter)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            Close();
        }
    }
}
