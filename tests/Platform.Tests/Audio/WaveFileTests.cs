using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class WaveFileTests
{
    // A RIFF WAVE file around the given sample bytes.
    static byte[] Wave(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false)
    {
        int fmtSize = extensible ? 40 : 16;
        var bytes = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(bytes.Length - 8));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], (uint)fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s[44..], format);
        }
        int data0 = 20 + fmtSize;
        "data"u8.CopyTo(s[data0..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(data0 + 4)..], (uint)data.Length);
        data.CopyTo(s[(data0 + 8)..]);
        return bytes;
    }

    public static TheoryData<string, byte[], float[]> Formats => new()
    {
        { "8-bit", Wave(1, 1, 8000, 8, [128, 255, 0]), [0f, 127 / 128f, -1f] },
        { "16-bit", Wave(1, 1, 8000, 16, [0x00, 0x40, 0x00, 0x80]), [0.5f, -1f] },
        { "24-bit", Wave(1, 1, 8000, 24, [0x00, 0x00, 0xC0]), [-0.5f] },
        { "32-bit", Wave(1, 1, 8000, 32, [0, 0, 0, 0x40]), [0.5f] },
        { "float", Wave(3, 1, 8000, 32, BitConverter.GetBytes(0.25f)), [0.25f] },
        { "extensible float", Wave(3, 1, 8000, 32, BitConverter.GetBytes(-0.25f), extensible: true), [-0.25f] },
        { "stereo mixed to one", Wave(1, 2, 8000, 16, [0x00, 0x40, 0x00, 0x00, 0x00, 0xC0, 0x00, 0xC0]), [0.25f, -0.5f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Samples_of_each_format_read_as_one_channel_of_floats(string format, byte[] file, float[] expected)
    {
        var samples = WaveFile.ReadMono(file, out int rate);

        Assert.Equal(8000, rate);
        Assert.True(expected.SequenceEqual(samples), format + ": " + string.Join(", ", samples));
    }

    [Fact]
    public void A_written_file_reads_back_within_a_16_bit_step_with_loud_samples_held_at_full_scale()
    {
        var path = Path.GetTempFileName();
        try
        {
            WaveFile.WriteMono(path, [0f, 0.5f, -0.25f, 3f, -3f], 22050);

            var back = WaveFile.ReadMono(path, out int rate);

            Assert.Equal(22050, rate);
            Assert.Equal(new[] { 0f, 0.5f, -0.25f, 1f, -1f }, back, new FloatNear(1 / 32767f));
            Assert.Equal(44 + 10, new FileInfo(path).Length);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("not RIFF")]
    [InlineData("no data")]
    [InlineData("mu-law")]
    [InlineData("no channels")]
    public void Files_that_are_not_read_here_are_refused(string fault)
    {
        byte[] file = fault switch
        {
            "not RIFF" => "RIFX0000WAVE"u8.ToArray(),
            "no data" => Wave(1, 1, 8000, 16, [])[..36],
            "mu-law" => Wave(7, 1, 8000, 8, [1, 2]),
            _ => Wave(1, 0, 8000, 16, [1, 2]),
        };

        Assert.Throws<FormatException>(() => WaveFile.ReadMono(file, out _));
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;

        public int GetHashCode(float value) => 0;
    }
}
