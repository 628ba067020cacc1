using System.Buffers.Binary;
using CsCheck;
using Norvale.TCP;
using Platform.Engine;

namespace Host.Tests.Net;

/// <summary>
/// The frame reader against streams of well-formed frames, broken length fields and noise, split
/// into random read sizes: it never throws, never allocates past the limit, and hands out every
/// well-formed frame before the first broken one intact and in order.
/// </summary>
public sealed class FrameReaderProperties : IDisposable
{
    const int Limit = Common.DefaultMaxMessageSize;

    static readonly int[] OddLengths = { -1, int.MinValue, -65536, 65537, 65536 * 2, int.MaxValue };

    // Mostly small frames, now and then one at or near the limit.
    static readonly Gen<byte[]> WellFormed = Gen.Frequency(
            (20, Gen.Int[0, 64]),
            (4, Gen.Int[10, 600]),
            (1, Gen.Int[Limit - 16, Limit]))
        .SelectMany(size => Gen.Byte.Array[size])
        .Select(content => Concat(PacketFrame.LengthField(content.Length), content));

    // A length field the reader must refuse, followed by whatever is there.
    static readonly Gen<byte[]> BrokenLength = Gen.Select(
        Gen.OneOf<int>(Gen.OneOf(OddLengths), Gen.Int[Limit + 1, int.MaxValue], Gen.Int[int.MinValue, -1]),
        Gen.Byte.Array[0, 32],
        (length, tail) => Concat(PacketFrame.LengthField(length), tail));

    static readonly Gen<byte[]> Noise = Gen.Byte.Array[1, 64];

    static readonly Gen<byte[]> Fragment = Gen.Frequency((8, WellFormed), (1, BrokenLength), (1, Noise));

    static readonly Gen<(byte[] Stream, int[] Splits)> Streams = Gen.Select(
        Fragment.Array[0, 12].Select(fragments => Concat(fragments)),
        Gen.Int[1, 9000].Array[1, 16]);

    readonly bool _console;

    public FrameReaderProperties()
    {
        _console = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
    }

    public void Dispose() => EngineLog.WriteToConsole = _console;

    [Fact]
    public void Well_formed_frames_come_out_intact_and_in_order_however_the_stream_is_split()
    {
        Gen.Select(WellFormed.Array[0, 20], Gen.Int[1, 70000].Array[1, 8]).Sample((frames, splits) =>
        {
            var delivered = FrameReaderTests.Read(new ChunkedStream(Concat(frames), splits));

            Assert.Equal(frames.Length, delivered.Length);
            for (int i = 0; i < frames.Length; i++)
            {
                Assert.Equal(frames[i].AsSpan(4).ToArray(), delivered[i]);
            }
        }, iter: 300);
    }

    [Fact]
    public void Any_stream_yields_exactly_the_frames_before_the_first_broken_one_and_no_more_memory_than_it_carries()
    {
        Streams.Sample((stream, splits) =>
        {
            var expected = WellFormedPrefix(stream);
            var queue = new ReceiveQueue();
            var source = new ChunkedStream(stream, splits);

            long before = GC.GetAllocatedBytesForCurrentThread();
            Common.ReadFrames(0, source, queue, Limit);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var events = queue.ToArray();
            Assert.Equal(EventType.Connected, events[0].eventType);
            Assert.Equal(expected.Count, events.Length - 1);
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Equal(EventType.Data, events[i + 1].eventType);
                Assert.Equal(expected[i], events[i + 1].data);
            }
            // Frames are allocated at their size only, so the reader never holds more than the
            // stream carried plus one unfinished frame under the limit (and small change for the
            // queue and a log line).
            Assert.True(allocated <= stream.Length + Limit + 64 * 1024, "allocated " + allocated + " bytes for a " + stream.Length + "-byte stream");
        }, iter: 400);
    }

    // The reader's contract, written plainly: length fields 0..limit followed by that many bytes.
    static List<byte[]> WellFormedPrefix(byte[] stream)
    {
        var frames = new List<byte[]>();
        int at = 0;
        while (stream.Length - at >= 4)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(stream.AsSpan(at));
            if (size < 0 || size > Limit || stream.Length - at - 4 < size)
            {
                break;
            }
            frames.Add(stream.AsSpan(at + 4, size).ToArray());
            at += 4 + size;
        }
        return frames;
    }

    static byte[] Concat(params byte[][] parts)
    {
        int total = 0;
        foreach (var part in parts)
        {
            total += part.Length;
        }
        var all = new byte[total];
        int at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(all, at);
            at += part.Length;
        }
        return all;
    }
}
