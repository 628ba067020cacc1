using System.Text;
using Parcelio;

namespace Host.Tests.Content;

public sealed class HashAndHeaderTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Hashes_are_lower_case_hex_md5(string text, string expected)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        var path = _fixture.WriteDownloaded("f.bin", bytes);

        Assert.Equal(expected, Utility.ComputeHash(bytes));
        Assert.Equal(expected, Utility.ComputeHash(path));
    }

    [Fact]
    public void A_missing_file_hashes_to_the_empty_text_and_a_stream_is_hashed_from_its_position()
    {
        Assert.Equal(string.Empty, Utility.ComputeHash(Path.Combine(_fixture.Downloaded, "none")));

        // Longer than one chunk, so the chunked reading is exercised.
        var bytes = new byte[Utility.HashChunkSize * 2 + 123];
        new Random(7).NextBytes(bytes);
        using var stream = new MemoryStream(bytes);
        stream.Position = 100;
        Assert.Equal(Utility.ComputeHash(bytes.AsSpan(100)), Utility.ComputeHash(stream));
    }

    [Fact]
    public void The_header_is_what_a_binary_writer_writes_and_reads_back()
    {
        const string hash = "900150983cd24fb0d6963f7d28e17f72";
        using var expected = new MemoryStream();
        using (var writer = new BinaryWriter(expected, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(hash);
            writer.Write(1234L);
        }

        var header = VerificationHeader.Create(hash, 1234);

        Assert.Equal(expected.ToArray(), header);
        Assert.Equal(header.Length, VerificationHeader.GetLength(hash));
        Assert.True(VerificationHeader.TryRead(new MemoryStream([.. header, 1, 2, 3]), out var read, out long size, out int length));
        Assert.Equal(hash, read);
        Assert.Equal(1234, size);
        Assert.Equal(41, length);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 32, (byte)'a' })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    [InlineData(new byte[] { 2, 0xC3, 0x28, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_cannot_be_a_header_are_not_read_as_one(byte[] bytes)
    {
        Assert.False(VerificationHeader.TryRead(new MemoryStream(bytes), out _, out _, out _));
    }

    [Theory]
    [InlineData("bare")]
    [InlineData("file")]
    public void A_packaged_file_is_copied_from_a_bare_path_or_a_file_address(string form)
    {
        var source = _fixture.WriteShipped("versions.json", "{}"u8.ToArray());
        var target = Path.Combine(_fixture.Root, "cache", "sub", "versions.json");

        var request = FileCopyRequest.Start(form == "bare" ? source : new Uri(source).AbsoluteUri, target);

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(target));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("http://127.0.0.1/versions.json")]
    public void A_copy_that_cannot_be_made_is_done_with_an_error_and_no_file(string source)
    {
        var target = Path.Combine(_fixture.Root, "cache", "versions.json");
        var from = source == "missing" ? Path.Combine(_fixture.Shipped, "missing.json") : source;

        var request = FileCopyRequest.Start(from, target);

        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.False(File.Exists(target));
    }
}
