namespace Platform.Scripting.Pb;

/// <summary>
/// The growable buffer under the encoder's CodedOutputStream. Besides taking the stream's flushes it lets the
/// encoder append Lua string bytes straight from the VM and patch in the length of a nested message once its
/// body is written, which CodedOutputStream cannot do on its own.
/// </summary>
internal sealed class PbSink : Stream
{
    const int InitialSize = 256;
    // A buffer that grew past this for one large message is dropped afterwards rather than held for the VM's life.
    const int KeepLimit = 1 << 20;

    byte[] _buffer = new byte[InitialSize];
    int _count;

    public int Count => _count;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _count);

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _count;

    public override long Position
    {
        get => _count;
        set => throw new NotSupportedException();
    }

    public void Reset()
    {
        _count = 0;
        if (_buffer.Length > KeepLimit)
        {
            _buffer = new byte[InitialSize];
        }
    }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_count));
        _count += bytes.Length;
    }

    public void AppendByte(byte value)
    {
        Reserve(1);
        _buffer[_count++] = value;
    }

    /// <summary>
    /// Writes the varint <paramref name="length"/> into the one byte reserved at <paramref name="at"/>, moving the
    /// body after it up when the varint needs more than that byte.
    /// </summary>
    public void PatchLength(int at, int length, int varintSize)
    {
        if (varintSize > 1)
        {
            int extra = varintSize - 1;
            Reserve(extra);
            int bodyStart = at + 1;
            _buffer.AsSpan(bodyStart, _count - bodyStart).CopyTo(_buffer.AsSpan(bodyStart + extra));
            _count += extra;
        }
        uint value = (uint)length;
        int i = at;
        while (value >= 0x80)
        {
            _buffer[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[i] = (byte)value;
    }

    public override void Write(byte[] buffer, int offset, int count) => Append(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer) => Append(buffer);

    public override void WriteByte(byte value) => AppendByte(value);

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    void Reserve(int extra)
    {
        int needed = checked(_count + extra);
        if (needed <= _buffer.Length)
        {
            return;
        }
        int size = Math.Max(needed, (int)Math.Min((long)_buffer.Length * 2, Array.MaxLength));
        Array.Resize(ref _buffer, size);
    }
}
