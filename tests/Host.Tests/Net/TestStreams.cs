namespace Host.Tests.Net;

/// <summary>
/// A read-only stream over fixed bytes that hands them out in the chunk sizes given (cycling), the
/// way TCP splits and joins segments; once the bytes are used up it reads as ended.
/// </summary>
internal sealed class ChunkedStream : Stream
{
    readonly byte[] _data;
    readonly int[] _chunks;
    int _position;
    int _chunk;

    public ChunkedStream(byte[] data, params int[] chunks)
    {
        _data = data;
        _chunks = chunks.Length == 0 ? new[] { int.MaxValue } : chunks;
    }

    public int Reads { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => _data.Length;

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        Reads++;
        int size = Math.Max(1, _chunks[_chunk++ % _chunks.Length]);
        int n = Math.Min(Math.Min(count, size), _data.Length - _position);
        Array.Copy(_data, _position, buffer, offset, n);
        _position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>A stream that keeps each write call separately, or fails every call with the error given.</summary>
internal sealed class RecordingStream : Stream
{
    readonly Exception? _failure;

    public RecordingStream(Exception? failure = null)
    {
        _failure = failure;
    }

    public List<byte[]> Writes { get; } = new();

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw _failure ?? new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (_failure is not null)
        {
            throw _failure;
        }
        Writes.Add(buffer.AsSpan(offset, count).ToArray());
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
