using System.Security.Cryptography;
using Norvale;
using Platform.Engine;

namespace Host.Tests.Net;

/// <summary>The odometer byte-stream scrambler: round trips, wheel positions, refused positions and its fixed tables.</summary>
public sealed class StreamCipherTests
{
    static byte[] SeededBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    static byte[] InChunks(Func<byte[], byte[]> step, byte[] data, int chunk)
    {
        var result = new byte[data.Length];
        for (int at = 0; at < data.Length; at += chunk)
        {
            int size = Math.Min(chunk, data.Length - at);
            var part = step(data.AsSpan(at, size).ToArray());
            Assert.Equal(size, part.Length);
            part.CopyTo(result, at);
        }
        return result;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 300)]
    [InlineData(256, 13)]
    [InlineData(4096, 70_000)]
    public void Decoding_gives_back_what_was_encoded_however_the_stream_is_cut(int encodeChunk, int decodeChunk)
    {
        // Long enough for the middle wheel to carry into the first one.
        var plain = SeededBytes(70_000, seed: 42);
        var cipher = new Enigma();

        var encoded = InChunks(cipher.encode, plain, encodeChunk);
        var decoded = InChunks(cipher.decode, encoded, decodeChunk);

        Assert.NotEqual(plain, encoded);
        Assert.Equal(plain, decoded);
    }

    [Fact]
    public void The_key_stream_is_the_three_tables_read_like_an_odometer()
    {
        const int length = 70_000;
        var cipher = new Enigma();

        var stream = cipher.encode(new byte[length]);

        for (int i = 0; i < length; i++)
        {
            int p1 = i / 65536 % 256;
            int p2 = i / 256 % 256;
            int p3 = i % 256;
            byte expected = (byte)(Enigma.STATIC_GEAR1[p1] ^ Enigma.STATIC_GEAR2[p2] ^ Enigma.STATIC_GEAR3[p3]);
            Assert.True(expected == stream[i], "key stream byte " + i);
        }
    }

    [Theory]
    [InlineData(1, 0, 0, 1)]
    [InlineData(255, 0, 0, 255)]
    [InlineData(256, 0, 1, 0)]
    [InlineData(257, 0, 1, 1)]
    [InlineData(65536, 1, 0, 0)]
    [InlineData(16_777_216, 0, 0, 0)]
    public void The_positions_advance_like_wheels_and_only_for_their_own_direction(int bytes, int p1, int p2, int p3)
    {
        var cipher = new Enigma();

        cipher.encode(new byte[bytes]);

        Assert.Equal((p1, p2, p3), cipher.EncodeIndex);
        Assert.Equal((0, 0, 0), cipher.DecodeIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(256)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_position_outside_the_tables_is_refused_with_an_error_and_changes_nothing(int index)
    {
        var cipher = new Enigma();
        cipher.SetEncodeIndex(5);
        cipher.SetDecodeIndex(9);
        using var log = EngineLog.Capture();

        cipher.SetEncodeIndex(index);
        cipher.SetDecodeIndex(index);

        var errors = log.Entries.Where(e => e.Type == LogType.Error && e.Condition == "Index is out of range. Index=" + index);
        Assert.Equal(2, errors.Count());
        Assert.Equal((5, 5, 5), cipher.EncodeIndex);
        Assert.Equal((9, 9, 9), cipher.DecodeIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(255)]
    public void Peers_starting_at_the_same_position_speak_the_same_stream(int index)
    {
        var sender = new Enigma();
        var receiver = new Enigma();
        sender.SetEncodeIndex(index);
        receiver.SetDecodeIndex(index);
        var plain = SeededBytes(1000, seed: index);

        var encoded = sender.encode(plain);

        Assert.Equal((index, index, index), receiver.DecodeIndex);
        Assert.Equal(plain, receiver.decode(encoded));
    }

    [Fact]
    public void Switching_tables_keeps_the_positions_and_changes_the_stream()
    {
        var plain = SeededBytes(600, seed: 7);
        var mono = new Enigma();
        mono.encode(new byte[300]);

        mono.ChangeGEAR(true);
        Assert.Equal((0, 1, 44), mono.EncodeIndex);
        mono.SetEncodeIndex(0);
        var monoEncoded = mono.encode(plain);

        var plainGears = new Enigma();
        Assert.NotEqual(plainGears.encode(plain), monoEncoded);
        var reader = new Enigma();
        reader.ChangeGEAR(true);
        Assert.Equal(plain, reader.decode(monoEncoded));

        reader.ChangeGEAR(false);
        reader.SetDecodeIndex(0);
        Assert.Equal(plain, reader.decode(new Enigma().encode(plain)));
    }

    [Fact]
    public void The_single_instance_is_kept()
    {
        Assert.Same(Enigma.getInstance(), Enigma.getInstance());
    }

    [Fact]
    public void The_six_tables_are_distinct_permutations_that_never_change()
    {
        byte[][] gears =
        {
            Enigma.STATIC_GEAR1, Enigma.STATIC_GEAR2, Enigma.STATIC_GEAR3,
            Enigma.Mono_GEAR1, Enigma.Mono_GEAR2, Enigma.Mono_GEAR3,
        };
        var all = new List<byte>();
        for (int g = 0; g < gears.Length; g++)
        {
            Assert.Equal(256, gears[g].Length);
            Assert.Equal(256, gears[g].Distinct().Count());
            for (int h = 0; h < g; h++)
            {
                Assert.NotEqual(gears[h], gears[g]);
            }
            all.AddRange(gears[g]);
        }

        // A peer must read the stream with exactly these bytes: any change to them, or to how they
        // are generated, breaks every stream already written, so this digest is pinned. It was
        // checked against a separate implementation of the seeded shuffle, not read off this one.
        Assert.Equal(PinnedTablesDigest, Convert.ToHexString(SHA256.HashData(all.ToArray())));
    }

    const string PinnedTablesDigest = "634468D45B7F88AF36B2EBD227BD253911DE0169E88DF93B4268F2C742C3032C";
}
