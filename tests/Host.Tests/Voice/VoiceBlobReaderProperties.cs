using CsCheck;
using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

/// <summary>
/// The blob reader against well-formed blobs, blobs with noise after them and pure noise: it never
/// throws, never reads outside the blob, and every frame it hands out is exactly the record at its
/// place in the blob. Samples run on one thread: the scratch pools the writer uses are main-thread only.
/// </summary>
public sealed class VoiceBlobReaderProperties : IDisposable
{
    static readonly Gen<byte> Rate = Gen.OneOf<byte>(8, 16, 32);

    static readonly Gen<byte[]> FrameBytes = Gen.Frequency(
        (8, Gen.Byte.Array[0, 80]),
        (1, Gen.Byte.Array[VoicePacketWrapper.MaxFrameLength]));

    static readonly Gen<VoicePacketWrapper[]> Frames = Gen.Select(Rate, Gen.Select(Gen.ULong, FrameBytes).Array[0, 20],
        (rate, frames) => frames.Select(f => new VoicePacketWrapper(f.Item1, rate, f.Item2)).ToArray());

    readonly bool _console;

    public VoiceBlobReaderProperties()
    {
        _console = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
    }

    public void Dispose() => EngineLog.WriteToConsole = _console;

    static byte[] Build(VoicePacketWrapper[] frames)
    {
        var list = FastList<VoicePacketWrapper>.Obtain();
        list.AddRange(frames);
        var blob = VoiceBlob.Build(list);
        list.Release();
        return blob;
    }

    // Every frame is checked against the bytes it came from: its record ends where the reader now
    // stands, and writing the frame again gives those very bytes.
    static List<VoicePacketWrapper> ReadChecked(byte[] blob)
    {
        var frames = new List<VoicePacketWrapper>();
        var reader = new VoiceBlobReader(blob);
        while (reader.Next(out var frame))
        {
            int end = reader.Offset;
            int start = end - frame.RawData.Length - VoicePacketWrapper.RecordOverhead;
            Assert.InRange(start, 0, blob.Length);
            Assert.InRange(end, start, blob.Length);
            Assert.Equal(blob[start..end], frame.GetSampleData());
            Assert.Equal(reader.Frequency, frame.Frequency);
            frame.ReleaseSampleData();
            frames.Add(frame);
        }
        Assert.InRange(reader.Offset, 0, blob.Length);
        return frames;
    }

    // A good blob with a few bytes overwritten and its end perhaps cut off: mostly readable records
    // with damage at any place, which pure noise rarely gives.
    static readonly Gen<byte[]> Damaged = Gen.Select(Frames, Gen.Select(Gen.Int, Gen.Byte).Array[1, 6], Gen.Int[0, 40],
        (frames, hits, cut) =>
        {
            var blob = Build(frames);
            if (blob.Length == 0)
            {
                return blob;
            }
            foreach (var (at, value) in hits)
            {
                blob[(int)((uint)at % blob.Length)] = value;
            }
            return blob[..Math.Max(0, blob.Length - cut)];
        });

    [Fact]
    public void Any_bytes_at_all_read_without_an_exception_and_without_reading_outside_the_blob()
    {
        Gen.Frequency((1, Gen.Byte.Array[0, 600]), (1, Damaged)).Sample(blob => ReadChecked(blob), iter: 5000, threads: 1);
    }

    [Fact]
    public void Written_frames_read_back_as_they_were()
    {
        Frames.Sample(frames =>
        {
            var read = ReadChecked(Build(frames));

            Assert.Equal(frames.Select(f => (f.Index, f.Frequency, Convert.ToHexString(f.RawData))),
                read.Select(f => (f.Index, f.Frequency, Convert.ToHexString(f.RawData))));
        }, threads: 1);
    }

    [Fact]
    public void Noise_after_a_good_blob_never_costs_a_frame_before_it()
    {
        Gen.Select(Frames, Gen.Byte.Array[1, 64]).Sample((frames, noise) =>
        {
            var read = ReadChecked([.. Build(frames), .. noise]);

            Assert.True(read.Count >= frames.Length);
            Assert.Equal(frames.Select(f => f.Index), read.Take(frames.Length).Select(f => f.Index));
        }, threads: 1);
    }
}
