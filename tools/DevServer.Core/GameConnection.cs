using System.Buffers.Binary;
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
    long _flooded;
    Thread? _flood;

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

    /// <summary>Frames the flood has written so far.</summary>
    public long FloodFramesWritten => Interlocked.Read(ref _flooded);

    /// <summary>
    /// Starts writing frames as fast as the connection takes them, on a thread of their own: command
    /// id 1, index ids 0, 1, 2, ... and a body of <paramref name="bodySize"/> bytes whose first four
    /// (when it has them) carry the same number big-endian, so a reader can check order. Stops after
    /// <paramref name="frames"/> frames (0: until the connection closes), or when a write fails.
    /// A second call while a flood runs does nothing.
    /// </summary>
    public void StartFlood(long frames, int bodySize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(bodySize);
        var thread = new Thread(() => Flood(frames, bodySize))
        {
            IsBackground = true,
            Name = "game server flood " + Number,
        };
        if (Interlocked.CompareExchange(ref _flood, thread, null) is null)
        {
            thread.Start();
        }
    }

    /// <summary>Waits for the flood to end; true when it did in time (or none was started).</summary>
    public bool WaitForFlood(TimeSpan timeout) => Volatile.Read(ref _flood)?.Join(timeout) ?? true;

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
    public bool Join(TimeSpan timeout)
    {
        // A connection accepted as the server stops may never have had its reader started.
        if ((_reader.ThreadState & ThreadState.Unstarted) != 0)
        {
            return true;
        }
        return _reader.Join(timeout);
    }

    internal void Start() => _reader.Start();

    // Many frames per write, as a real flood arrives: one write call per frame would measure the
    // server's system calls, not the client.
    void Flood(long frames, int bodySize)
    {
        const int FramesPerWrite = 1024;
        int frameSize = bodySize + PacketFrame.Overhead;
        var batch = new byte[frameSize * FramesPerWrite];
        var body = new byte[bodySize];
        long index = 0;
        while (!IsClosed && (frames == 0 || index < frames))
        {
            int count = frames == 0 ? FramesPerWrite : (int)Math.Min(FramesPerWrite, frames - index);
            for (int i = 0; i < count; i++)
            {
                int id = unchecked((int)(index + i));
                if (bodySize >= 4)
                {
                    BinaryPrimitives.WriteInt32BigEndian(body, id);
                }
                PacketFrame.Write(batch.AsSpan(i * frameSize, frameSize), 1, id, PacketFrame.PlainMark, 0, body);
            }
            if (!Write(batch.AsSpan(0, count * frameSize)))
            {
                return;
            }
            index += count;
            Interlocked.Add(ref _flooded, count);
        }
    }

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
