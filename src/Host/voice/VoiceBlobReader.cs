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
    int _offset;
    int _read;
    byte _rate;
    bool _ended;

    public VoiceBlobReader(byte[]? blob)
    {
        _blob = blob ?? Array.Empty<byte>();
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
        // A default reader has no blob at all: it reads as an empty one.
        var blob = _blob ?? Array.Empty<byte>();
        while (!_ended && _offset < blob.Length)
        {
            int start = _offset;
            int left = blob.Length - start;
            int length = blob[start];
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
            byte rate = blob[start + VoicePacketWrapper.HeaderLength];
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
                EngineLog.Warning($"Voice blob: the record at byte {start} is at {rate} kHz, not the {_rate} kHz of the first; it is skipped.");
                continue;
            }
            ulong index = BinaryPrimitives.ReadUInt64LittleEndian(blob.AsSpan(start + 1, 8));
            var bytes = blob.AsSpan(start + VoicePacketWrapper.RecordOverhead, length - VoicePacketWrapper.RecordOverhead).ToArray();
            frame = new VoicePacketWrapper(index, rate, bytes);
            _read++;
            return true;
        }
        frame = default;
        return false;
    }

    void End(string problem)
    {
        _ended = true;
        EngineLog.Warning($"Voice blob damaged: {problem}; reading stops after {_read} frames.");
    }
}
