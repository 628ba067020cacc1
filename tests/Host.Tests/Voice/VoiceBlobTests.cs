using Platform.Engine;
using Quillmark.VoIP;

namespace Host.Tests.Voice;

public sealed class VoiceBlobTests
{
    internal static List<VoicePacketWrapper> ReadAll(byte[]? blob)
    {
        var frames = new List<VoicePacketWrapper>();
        var reader = new VoiceBlobReader(blob);
        while (reader.Next(out var frame))
        {
            frames.Add(frame);
        }
        return frames;
    }

    static byte[] Record(ulong index, byte rate, int frameLength, byte fill = 0xAB)
    {
        var bytes = new byte[frameLength];
        Array.Fill(bytes, fill);
        return new VoicePacketWrapper(index, rate, bytes).GetSampleData();
    }

    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty));

    [Fact]
    public void A_frame_is_written_as_its_length_its_little_endian_index_its_rate_and_its_bytes_and_read_back()
    {
        var expected = Hex("0D 02 01 00 00 00 00 00 00 10 01 02 03");

        var byKilohertz = new VoicePacketWrapper(258, (byte)16, [1, 2, 3]).GetSampleData();
        var byHertz = new VoicePacketWrapper(258, 16000, [1, 2, 3]).GetSampleData();
        var byHeader = new VoicePacketWrapper(expected[1..10], [1, 2, 3]).GetSampleData();
        var frame = Assert.Single(ReadAll(expected));

        Assert.Equal(expected, byKilohertz);
        Assert.Equal(expected, byHertz);
        Assert.Equal(expected, byHeader);
        Assert.Equal(258UL, frame.Index);
        Assert.Equal(16, frame.Frequency);
        Assert.Equal(new byte[] { 1, 2, 3 }, frame.RawData);
    }

    [Fact]
    public void Kept_frames_pack_back_to_back_and_read_back_in_order_the_largest_frame_included()
    {
        var frames = FastList<VoicePacketWrapper>.Obtain();
        frames.Enqueue(new VoicePacketWrapper(0, (byte)8, new byte[245]));
        frames.Enqueue(new VoicePacketWrapper(2, (byte)8, [9]));
        frames.Enqueue(new VoicePacketWrapper(ulong.MaxValue, (byte)8, []));

        var blob = VoiceBlob.Build(frames);
        var read = ReadAll(blob);

        Assert.Equal(255 + 11 + 10, blob.Length);
        Assert.Equal(255, blob[0]);
        Assert.Equal(new[] { 0UL, 2UL, ulong.MaxValue }, read.Select(f => f.Index));
        Assert.Equal(new[] { 245, 1, 0 }, read.Select(f => f.RawData.Length));
        Assert.Equal(9, read[1].RawData[0]);
        frames.Release();
    }

    [Fact]
    public void An_empty_blob_holds_no_frame_and_no_frames_make_an_empty_blob()
    {
        var none = FastList<VoicePacketWrapper>.Obtain();

        Assert.Empty(VoiceBlob.Build(none));
        Assert.Empty(ReadAll([]));
        Assert.Empty(ReadAll(null));
        Assert.False(default(VoiceBlobReader).Next(out _));
        none.Release();
    }

    [Fact]
    public void A_frame_too_long_for_its_length_byte_is_refused_by_the_writer()
    {
        var frame = new VoicePacketWrapper(1, (byte)16, new byte[246]);

        var error = Assert.Throws<InvalidOperationException>(() => frame.GetSampleData());

        Assert.Contains("246 bytes", error.Message);
    }

    public static TheoryData<string, byte[], int> DamagedBlobs => new()
    {
        { "a length below the header", Hex("00 01 00 00 00 00 00 00 00 10"), 0 },
        { "a length of nine", Hex("09 01 00 00 00 00 00 00 00 10 FF"), 0 },
        { "five bytes", Hex("0D 02 01 00 00"), 0 },
        { "a record cut short", Hex("0D 02 01 00 00 00 00 00 00 10 01 02"), 0 },
        { "a rate no codec takes", Hex("0B 00 00 00 00 00 00 00 00 0F 01"), 0 },
        { "a good record, then a length of nine", [.. Record(0, 16, 3), .. Hex("09 00 00 00 00 00 00 00 00")], 1 },
        { "a good record, then a cut one", [.. Record(0, 16, 3), .. Record(1, 16, 40)[..30]], 1 },
        { "a good record, then a stray byte", [.. Record(0, 16, 3), 0x20], 1 },
        { "two good records, then a bad rate", [.. Record(0, 32, 3), .. Record(1, 32, 3), .. Record(2, 0, 3)], 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedBlobs))]
    public void A_damaged_blob_ends_the_reading_with_a_warning_and_keeps_what_came_before(string damage, byte[] blob, int frames)
    {
        using var log = EngineLog.Capture();

        var read = ReadAll(blob);

        Assert.True(read.Count == frames, damage);
        Assert.True(log.Contains(LogType.Warning, "Voice blob damaged"), damage);
    }

    [Fact]
    public void A_record_at_another_rate_than_the_first_is_skipped_with_a_warning()
    {
        using var log = EngineLog.Capture();
        byte[] blob = [.. Record(0, 16, 3), .. Record(1, 8, 3), .. Record(2, 16, 3)];

        var reader = new VoiceBlobReader(blob);
        var read = ReadAll(blob);
        reader.Next(out _);

        Assert.Equal(new[] { 0UL, 2UL }, read.Select(f => f.Index));
        Assert.Equal(16, reader.Frequency);
        Assert.True(log.Contains(LogType.Warning, "at 8 kHz, not the 16 kHz of the first; it is skipped"));
        Assert.False(log.Contains(LogType.Warning, "damaged"));
    }

    [Fact]
    public void Giving_back_headers_never_taken_only_warns()
    {
        using var log = EngineLog.Capture();
        var frame = new VoicePacketWrapper(1, (byte)16, [1]);

        frame.ReleaseHeaders();
        frame.ObtainHeaders();
        frame.ReleaseHeaders();
        frame.ReleaseSampleData();

        Assert.Single(log.Entries, e => e.Condition == "[VoicePacketWrapper.ReleaseHeaders]tempHeaderData is null!" && e.Type == LogType.Warning);
    }
}
