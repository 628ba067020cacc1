using System.Buffers.Binary;
using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// One encoded voice frame and its record in a voice blob:
/// <code>
/// offset 0   1 byte   L = N + 10, the whole record's length
/// offset 1   8 bytes  Index, unsigned, little-endian
/// offset 9   1 byte   Frequency in kHz: 8, 16 or 32
/// offset 10  N bytes  the Speex frame, N at most 245 so that L fits its byte
/// </code>
/// Blobs travel between installations of the app: this layout must not change. A value type:
/// the record scratch that <see cref="GetSampleData"/> takes is kept in the value it was called on,
/// so <see cref="ReleaseSampleData"/> is called on that same variable.
/// </summary>
public struct VoicePacketWrapper : IEquatable<VoicePacketWrapper>
{
    /// <summary>Bytes of the header: the index and the rate.</summary>
    public const int HeaderLength = 9;

    /// <summary>Bytes of a record besides its frame: the length byte and the header.</summary>
    public const int RecordOverhead = HeaderLength + 1;

    /// <summary>The largest frame a record holds.</summary>
    public const int MaxFrameLength = byte.MaxValue - RecordOverhead;

    /// <summary>Number of the frame in its recording, from 0; dropped frames leave gaps.</summary>
    public ulong Index;

    /// <summary>Sample rate in kHz: 8, 16 or 32.</summary>
    public byte Frequency;

    /// <summary>One Speex frame as the encoder wrote it.</summary>
    public byte[] RawData;

    FastList<byte>? temp;
    byte[]? tempHeaderData;

    /// <param name="frequency">Sample rate in Hz; kept in kHz.</param>
    public VoicePacketWrapper(ulong index, int frequency, byte[] data)
        : this(index, (byte)(frequency / 1000), data)
    {
    }

    /// <param name="frequency">Sample rate in kHz.</param>
    public VoicePacketWrapper(ulong index, byte frequency, byte[] data)
    {
        Index = index;
        Frequency = frequency;
        RawData = data ?? throw new ArgumentNullException(nameof(data));
        temp = null;
        tempHeaderData = null;
    }

    /// <param name="headers">At least the 9 header bytes; the index and rate are read from them.</param>
    public VoicePacketWrapper(byte[] headers, byte[] data)
        : this(ReadIndex(headers), headers[HeaderLength - 1], data)
    {
    }

    /// <summary>The 9 header bytes in a scratch array from the pool, kept until <see cref="ReleaseHeaders"/>.</summary>
    public byte[] ObtainHeaders()
    {
        var header = TempArray<byte>.Obtain(HeaderLength);
        BinaryPrimitives.WriteUInt64LittleEndian(header, Index);
        header[HeaderLength - 1] = Frequency;
        tempHeaderData = header;
        return header;
    }

    /// <summary>
    /// A new array holding the frame's whole record. A frame longer than <see cref="MaxFrameLength"/>
    /// cannot be told by its length byte and is refused.
    /// </summary>
    /// <exception cref="InvalidOperationException">The frame is over <see cref="MaxFrameLength"/> bytes.</exception>
    public byte[] GetSampleData()
    {
        var frame = RawData ?? Array.Empty<byte>();
        if (frame.Length > MaxFrameLength)
        {
            throw new InvalidOperationException(
                $"A voice frame of {frame.Length} bytes does not fit a record (at most {MaxFrameLength}).");
        }
        var header = ObtainHeaders();
        var record = temp ??= FastList<byte>.Obtain(RecordOverhead + frame.Length);
        record.Clear();
        record.Add((byte)(header.Length + frame.Length + 1));
        record.AddRange(header);
        record.AddRange(frame);
        return record.ToArray();
    }

    /// <summary>Gives the header scratch and the record list back to their pools, when held.</summary>
    public void ReleaseSampleData()
    {
        if (tempHeaderData is not null)
        {
            TempArray<byte>.Release(tempHeaderData);
            tempHeaderData = null;
        }
        if (temp is not null)
        {
            temp.Release();
            temp = null;
        }
    }

    public void ReleaseHeaders()
    {
        if (tempHeaderData is null)
        {
            EngineLog.Warning("[VoicePacketWrapper.ReleaseHeaders]tempHeaderData is null!");
            return;
        }
        TempArray<byte>.Release(tempHeaderData);
        tempHeaderData = null;
    }

    /// <summary>Field by field; the frame bytes by identity.</summary>
    public readonly bool Equals(VoicePacketWrapper other) =>
        Index == other.Index && Frequency == other.Frequency && ReferenceEquals(RawData, other.RawData)
        && ReferenceEquals(temp, other.temp) && ReferenceEquals(tempHeaderData, other.tempHeaderData);

    public override readonly bool Equals(object? obj) => obj is VoicePacketWrapper other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Index, Frequency, RawData);

    public static bool operator ==(VoicePacketWrapper left, VoicePacketWrapper right) => left.Equals(right);

    public static bool operator !=(VoicePacketWrapper left, VoicePacketWrapper right) => !left.Equals(right);

    static ulong ReadIndex(byte[] headers)
    {
        ArgumentNullException.ThrowIfNull(headers);
        if (headers.Length < HeaderLength)
        {
            throw new ArgumentException($"A voice frame header has {HeaderLength} bytes, not {headers.Length}.", nameof(headers));
        }
        return BinaryPrimitives.ReadUInt64LittleEndian(headers);
    }
}
