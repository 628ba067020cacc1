using System.Buffers.Binary;
using Host.App;

namespace Norvale.TCP;

/// <summary>
/// The receive and send loops of a connection and their settings. Nothing here is visible to the
/// scripts. The loops run on the connection's own background threads; the main thread only takes
/// events with <see cref="GetNextMessage"/>. What a peer can make us hold is bounded twice: a frame
/// by <see cref="MaxMessageSize"/>, the frames waiting for the main thread by
/// <see cref="ReceiveQueueLimit"/> (the socket is left unread while they are at the limit).
/// </summary>
public abstract class Common
{
    /// <summary>The largest received length field, and the largest array one send may hand over.</summary>
    public const int DefaultMaxMessageSize = 65536;

    const long QueueWarningIntervalMs = 10_000;

    const int ReadBufferSize = 16 * 1024;

    /// <summary>Events of the current (or last) connection; each connect brings a fresh queue.</summary>
    private protected ReceiveQueue receiveQueue = new();

    long _receiveQueueLimit = ReceiveQueue.DefaultLimit;
    long _receiveQueueLowMark = ReceiveQueue.DefaultLimit / 2;

    [ThreadStatic]
    static byte[]? header;

    [ThreadStatic]
    static byte[]? payload;

    /// <summary>Milliseconds for the queue warning's interval; a seam for tests.</summary>
    internal static Func<long> WarningClock = ReadTickCount;

    /// <summary>Queued events above which the receive loop warns (at most once every 10 s).</summary>
    public static int messageQueueSizeWarning = 100000;

    /// <summary>Switch the socket's delay of small writes off.</summary>
    public bool NoDelay { get; set; } = true;

    public int MaxMessageSize { get; set; } = DefaultMaxMessageSize;

    /// <summary>Milliseconds a socket write may block before it fails.</summary>
    public int SendTimeout { get; set; } = 5000;

    /// <summary>
    /// Bytes of received frames (and their bookkeeping) that may wait for the main thread before the
    /// receive thread stops reading the socket; default 64 MiB. Read at each connect.
    /// </summary>
    public long ReceiveQueueLimit
    {
        get => _receiveQueueLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _receiveQueueLimit = value;
        }
    }

    /// <summary>
    /// Bytes below which a stopped receive thread reads again; default half the limit, and always
    /// below it (a larger value counts as half the limit). Read at each connect.
    /// </summary>
    public long ReceiveQueueLowMark
    {
        get => _receiveQueueLowMark;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _receiveQueueLowMark = value;
        }
    }

    public int ReceiveQueueCount => receiveQueue.Count;

    /// <summary>Bytes waiting in the current connection's queue.</summary>
    public long ReceiveQueueBytes => receiveQueue.Bytes;

    /// <summary>The most bytes the current connection's queue has held.</summary>
    public long ReceiveQueuePeakBytes => receiveQueue.PeakBytes;

    public bool GetNextMessage(out Message message) => receiveQueue.TryDequeue(out message);

    /// <summary>The oldest event without taking it; false when none is waiting.</summary>
    internal bool PeekNextMessage(out Message message) => receiveQueue.TryPeek(out message);

    /// <summary>A fresh queue with the current bounds, for a new connection.</summary>
    private protected ReceiveQueue NewReceiveQueue()
    {
        long limit = _receiveQueueLimit;
        long low = _receiveQueueLowMark < limit ? _receiveQueueLowMark : limit / 2;
        return new ReceiveQueue(limit, low);
    }

    /// <summary>
    /// Runs on the receive thread once the socket is connected: queues <see cref="EventType.Connected"/>,
    /// one <see cref="EventType.Data"/> per frame, and, after closing the socket, the one
    /// <see cref="EventType.Disconnected"/>. Closing first is what makes <c>Connected</c> already
    /// false when the main thread sees that event.
    /// </summary>
    private protected static void ReceiveLoop(int connectionId, Connection connection, int maxMessageSize)
    {
        try
        {
            // Frames are read in two steps (length field, then the rest); the read buffer turns a
            // burst of small frames into one socket read instead of two per frame. It is not
            // disposed here: the connection closes the stream and the socket underneath it.
            var reader = new BufferedStream(connection.Stream, ReadBufferSize);
            ReadFrames(connectionId, reader, connection.ReceiveQueue, maxMessageSize);
        }
        finally
        {
            connection.Close();
            connection.QueueDisconnected(connectionId);
        }
    }

    /// <summary>
    /// Queues <see cref="EventType.Connected"/>, then one <see cref="EventType.Data"/> per frame read
    /// from <paramref name="stream"/> until a read fails, the stream ends or the queue is closed.
    /// While the queue is at its limit no further frame is read. Lets no error out.
    /// </summary>
    internal static void ReadFrames(int connectionId, Stream stream, ReceiveQueue queue, int maxMessageSize)
    {
        try
        {
            long lastWarning = WarningClock();
            queue.Enqueue(new Message(connectionId, EventType.Connected, null));
            while (queue.WaitForRoom() && ReadMessageBlocking(stream, maxMessageSize, out var content))
            {
                queue.Enqueue(new Message(connectionId, EventType.Data, content));
                int count = queue.Count;
                if (count > messageQueueSizeWarning)
                {
                    long now = WarningClock();
                    if (now - lastWarning > QueueWarningIntervalMs)
                    {
                        Logger.Warning("ReceiveLoop: messageQueue is getting big(" + count + "), try calling GetNextMessage more often. You can call it more than once per frame!");
                        lastWarning = now;
                    }
                }
            }
        }
        catch (Exception e)
        {
            Logger.Log("ReceiveLoop: finished receive function for connectionId=" + connectionId + " reason: " + Describe(e));
        }
    }

    // What must not change here: the length field is checked against the limit before anything is
    // allocated, and the one allocation per frame is of exactly the announced size. The peer is not
    // trusted, and this check is the only thing that stands between it and our memory.
    internal static bool ReadMessageBlocking(Stream stream, int maxMessageSize, out byte[]? content)
    {
        content = null;
        var head = header ??= new byte[PacketFrame.LengthFieldSize];
        if (!NetworkStreamExtensions.ReadExactly(stream, head, PacketFrame.LengthFieldSize))
        {
            return false;
        }
        int size = BinaryPrimitives.ReadInt32LittleEndian(head);
        if (size > maxMessageSize)
        {
            Logger.Error("ReadMessageBlocking: possible allocation attack with a header of: " + size + " bytes.");
            return false;
        }
        if (size < 0)
        {
            throw new InvalidDataException("negative length field " + size);
        }
        content = new byte[size];
        return NetworkStreamExtensions.ReadExactly(stream, content, size);
    }

    /// <summary>
    /// Runs on the send thread: writes whatever is queued, then sleeps on the wake-up event, until the
    /// connection closes. It ends by closing the connection, so the receive loop ends too.
    /// </summary>
    private protected static void SendLoop(int connectionId, Connection connection)
    {
        try
        {
            var stream = connection.Stream;
            while (!connection.IsClosed && connection.IsConnected)
            {
                // Reset before looking at the queue: a Send made while this pass writes sets the
                // event again, and the next wait returns at once instead of sleeping on it.
                connection.SendPending.Reset();
                if (connection.IsClosed)
                {
                    break;
                }
                if (connection.SendQueue.TryDequeueAll(out var batch) && !SendMessagesBlocking(stream, batch))
                {
                    break;
                }
                connection.SendPending.WaitOne();
            }
        }
        catch (ThreadInterruptedException)
        {
        }
        catch (Exception e)
        {
            Logger.Log("SendLoop Exception: connectionId=" + connectionId + " reason: " + Describe(e));
        }
        finally
        {
            connection.Close();
        }
    }

    /// <summary>
    /// Writes the arrays back to back, in queue order, with one stream write and nothing added. The
    /// thread's buffer grows to the largest batch and is kept, so a steady stream of sends allocates nothing.
    /// </summary>
    internal static bool SendMessagesBlocking(Stream stream, byte[][] messages)
    {
        try
        {
            int total = 0;
            for (int i = 0; i < messages.Length; i++)
            {
                total += messages[i].Length;
            }
            var buffer = payload;
            if (buffer is null || buffer.Length < total)
            {
                buffer = new byte[total];
                payload = buffer;
            }
            int offset = 0;
            for (int i = 0; i < messages.Length; i++)
            {
                var message = messages[i];
                Buffer.BlockCopy(message, 0, buffer, offset, message.Length);
                offset += message.Length;
            }
            stream.Write(buffer, 0, total);
            return true;
        }
        catch (Exception e)
        {
            Logger.Log("Send: stream.Write exception: " + Describe(e));
            return false;
        }
    }

    /// <summary>The form an error takes in the transport's log lines: its type and message, no trace.</summary>
    internal static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;

    static long ReadTickCount() => Environment.TickCount64;
}
