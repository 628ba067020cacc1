using System.IO.Compression;
using System.IO.Hashing;

namespace Platform.Content;

/// <summary>
/// Reads a zip entry and checks its CRC-32 against the one the archive stores for it, once the
/// entry's whole length has been read (or the entry ends). The zip reader does not check it, so
/// without this a byte flipped on the disk after the download was checked reads back as wrong text
/// with no error. A mismatch throws <see cref="InvalidDataException"/>, as a damaged entry does.
/// </summary>
internal sealed class CrcCheckedStream : Stream
{
    readonly Stream _inner;
    readonly Crc32 _crc = new();
    readonly uint _expected;
    readonly long _length;
    readonly string _name;
    long _read;
    bool _checked;

    CrcCheckedStream(Stream inner, uint expected, long length, string name)
    {
        _inner = inner;
        _expected = expected;
        _length = length;
        _name = name;
    }

    /// <summary>Opens the entry for a checked read.</summary>
    public static Stream Open(ZipArchiveEntry entry) => new CrcCheckedStream(entry.Open(), entry.Crc32, entry.Length, entry.FullName);

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => _length;

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read = _inner.Read(buffer);
        if (read > 0)
        {
            _crc.Append(buffer[..read]);
            _read += read;
        }
        // Checked as soon as the last byte is in, since a reader that wants exactly the entry's
        // length never asks for the end of the stream.
        if (!_checked && (read == 0 || _read >= _length))
        {
            _checked = true;
            uint actual = _crc.GetCurrentHashAsUInt32();
            if (actual != _expected)
            {
                throw new InvalidDataException($"'{_name}' fails its CRC check ({actual:x8}, the archive says {_expected:x8}).");
            }
        }
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
