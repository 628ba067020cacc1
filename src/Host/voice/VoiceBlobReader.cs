using System.Buffers.Binary;
using Platform.Engine;

namespace Quillmark.VoIP;

/// <summary>
/// Walks the records of a voice blob (layout on <see cref="VoicePacketWrapper"/>) in blob order.
/// Blobs come from other players, so nothing in one is trusted: every length is checked against
/// the bytes that are there before anything is read, and a damaged blob never raises. A record
/// whose length or rate byte is wrong, or that the blob cuts short, ends the walk with a warning;
/// the frames before it stand. A record whose rate differs from the first record's is skipped with
/// a warning, since one clip has one rate.
/// </summary>
public struct VoiceBlobReader
{
    readonly byte[] _blob;
    readonly bool _quiet;
    int _offset;
    int _read;
    byte _rate;
    bool _ended;

    public VoiceBlobReader(byte[]? blob)
        : this(blob, quiet: false)
    {
    }

    /// <param name="quiet">Whether damage and skipped records go unlogged: for a first walk that only counts, before the walk that decodes says it all.</param>
    public VoiceBlobReader(byte[]? blob, bool quiet)
    {
        _blob = blob ?? Array.Empty<byte>();
        _quiet = quiet;
    }

    /// <summary>Rate in kHz of the first record read, 0 before it.</summary>
    public readonly byte Frequency => _rate;

    /// <summary>Frames handed out so far.</summary>
    public readonly int FramesRead => _read;

    /// <summary>Where the next record starts.</summary>
    public readonly int Offset => _offset;

    /// <summary>The next record's frame, with a new array of its bytes; false at the end of the blob or at damage.</summary>
    public bool Next(out VoicePacketWrapper frame)
    {
        if (!Advance(out int start, out int length, out byte rate))
        {
            frame = default;
            return false;
        }
        ulong index = BinaryPrimitives.ReadUInt64LittleEndian(_blob.AsSpan(start + 1, 8));
        var bytes = _blob.AsSpan(start + VoicePacketWrapper.RecordOverhead, length - VoicePacketWrapper.RecordOverhead).ToArray();
        frame = new VoicePacketWrapper(index, rate, bytes);
        return true;
    }

    /// <summary>The next record's index alone, by the same rules as <see cref="Next"/>; nothing is allocated.</summary>
    public bool NextIndex(out ulong index)
    {
        if (!Advance(out int start, out _, out _))
        {
            index = 0;
            return false;
        }
        index = BinaryPrimitives.ReadUInt64LittleEndian(_blob.AsSpan(start + 1, 8));
        return true;
    }

    bool Advance(out int start, out int length, out byte rate)
    {
        // A default reader has no blob at all: it reads as an empty one.
        var blob = _blob ?? Array.Empty<byte>();
        while (!_ended && _offset < blob.Length)
        {
            start = _offset;
            int left = blob.Length - start;
            length = blob[start];
            if (length < VoicePacketWrapper.RecordOverhead)
            {
                End($"the record at byte {start} gives its length as {length}, less than its own header");
                break;
            }
            if (length > left)
            {
                End($"the record at byte {start} is {length} bytes long but the blob ends {left} bytes after its start");
                break;
            }
            rate = blob[start + VoicePacketWrapper.HeaderLength];
            if (rate is not (8 or 16 or 32))
            {
                End($"the record at byte {start} has the rate {rate} kHz, which no codec takes");
                break;
            }
            _offset = start + length;
            if (_rate == 0)
            {
                _rate = rate;
            }
            else if (rate != _rate)
            {
                if (!_quiet)
                {
                    EngineLog.Warning($"Voice blob: the record at byte {start} is at {rate} kHz, not the {_rate} kHz of the first; it is skipped.");
                }
                continue;
            }
            _read++;
            return true;
        }
        start = 0;
        length = 0;
        rate = 0;
        return false;
    }

    void End(string problem)
    {
        _ended = true;
        if (_quiet)
        {
            return;
        }
        EngineLog.Warning($"Voice blob damaged: {problem}; reading stops after {_read} frames.");
    }
}
