using System.Text;
using Parcelio;

namespace Host.Tests.Content;

public sealed class PresenceTests : IDisposable
{
    static readonly byte[] s_content = Encoding.ASCII.GetBytes("the bytes of a bundle, long enough to change one of them");

    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    static byte[] WithHeader(byte[] content, string? hash = null)
    {
        hash ??= Utility.ComputeHash(content);
        var header = VerificationHeader.Create(hash, VerificationHeader.GetLength(hash) + content.LongLength);
        return [.. header, .. content];
    }

    /// <summary>A bundle entry as a manifest lists it, and the file of it the download folder holds.</summary>
    static (ManifestBundle Bundle, byte[]? File) Case(bool encrypted, string file)
    {
        var listed = encrypted ? WithHeader(s_content) : s_content;
        var bundle = new ManifestBundle { name = "b", size = listed.Length, hash = Utility.ComputeHash(s_content), nameWithAppendHash = "b_file" };
        byte[]? bytes = file switch
        {
            "exact" => listed,
            "missing" => null,
            "shorter" => listed[..^1],
            "longer" => [.. listed, 0],
            "changed byte" => Changed(listed),
            // A header that agrees with its own content, but that content is not the listed bundle.
            "forged" => WithHeader(Changed(s_content)),
            _ => throw new ArgumentOutOfRangeException(nameof(file)),
        };
        return (bundle, bytes);
    }

    static byte[] Changed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy[^5] ^= 0x20;
        return copy;
    }

    [Theory]
    [InlineData(VerifyMode.Size, false, "exact", true)]
    [InlineData(VerifyMode.Hash, false, "exact", true)]
    [InlineData(VerifyMode.Size, false, "missing", false)]
    [InlineData(VerifyMode.Size, false, "shorter", false)]
    [InlineData(VerifyMode.Hash, false, "shorter", false)]
    [InlineData(VerifyMode.Size, false, "longer", false)]
    [InlineData(VerifyMode.Hash, false, "longer", false)]
    [InlineData(VerifyMode.Size, false, "changed byte", false)]
    [InlineData(VerifyMode.Hash, false, "changed byte", false)]
    [InlineData(VerifyMode.Size, true, "exact", true)]
    [InlineData(VerifyMode.Hash, true, "exact", true)]
    [InlineData(VerifyMode.Hash, true, "changed byte", false)]
    [InlineData(VerifyMode.Hash, true, "longer", false)]
    [InlineData(VerifyMode.Hash, true, "forged", false)]
    [InlineData(VerifyMode.Size, true, "forged", false)]
    public void A_downloaded_bundle_is_present_only_when_complete_and_matching_its_hash_in_either_mode(VerifyMode mode, bool encrypted, string file, bool expected)
    {
        var (bundle, bytes) = Case(encrypted, file);
        if (bytes is not null)
        {
            _fixture.WriteDownloaded(bundle.nameWithAppendHash, bytes);
        }
        Versions.VerifyMode = mode;
        Versions.EncryptionEnabled = encrypted;

        Assert.Equal(expected, Versions.IsDownloaded(bundle, checkShipped: true));
    }

    [Fact]
    public void A_checked_file_is_trusted_by_its_record_while_its_length_and_time_stand_and_hashed_again_once_they_change()
    {
        var (bundle, bytes) = Case(encrypted: false, "exact");
        var path = _fixture.WriteDownloaded(bundle.nameWithAppendHash, bytes!);
        Assert.True(Versions.IsDownloaded(bundle, true));
        Assert.True(File.Exists(Path.Combine(_fixture.Downloaded, CheckedFiles.FileName)));

        // A byte changed behind the record's back, with the time put back: the record is what is
        // trusted, so the file is not hashed again (a later read's checks catch such a byte).
        var time = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path, Changed(bytes!));
        File.SetLastWriteTimeUtc(path, time);
        CheckedFiles.Reset();
        Assert.True(Versions.IsDownloaded(bundle, true));

        File.SetLastWriteTimeUtc(path, time.AddSeconds(1));
        Assert.False(Versions.IsDownloaded(bundle, true));
    }

    [Fact]
    public void A_raw_file_is_judged_by_its_whole_hash_even_with_encryption_on()
    {
        var (bundle, bytes) = Case(encrypted: false, "exact");
        bundle.isRaw = true;
        _fixture.WriteDownloaded(bundle.nameWithAppendHash, bytes!);
        Versions.VerifyMode = VerifyMode.Hash;
        Versions.EncryptionEnabled = true;

        Assert.True(Versions.IsDownloaded(bundle, true));
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    public void Offline_every_bundle_is_present_and_a_shipped_one_is_when_shipped_ones_count(bool offline, bool shipped, bool checkShipped, bool expected)
    {
        var (bundle, _) = Case(encrypted: false, "missing");
        Versions.OfflineMode = offline;
        if (shipped)
        {
            Versions.StreamingAssets[bundle.nameWithAppendHash] = new AssetLocation { name = bundle.nameWithAppendHash };
        }

        Assert.Equal(expected, Versions.IsDownloaded(bundle, checkShipped));
        Assert.False(Versions.IsDownloaded(null, checkShipped));
    }

    [Theory]
    [InlineData(VerifyMode.Size, "exact", true)]
    [InlineData(VerifyMode.Hash, "exact", true)]
    [InlineData(VerifyMode.Size, "changed byte", false)]
    [InlineData(VerifyMode.Hash, "changed byte", false)]
    [InlineData(VerifyMode.Size, "shorter", false)]
    [InlineData(VerifyMode.Hash, "missing", false)]
    public void A_manifest_file_is_present_when_complete_and_matching(VerifyMode mode, string file, bool expected)
    {
        var entry = TestManifests.Entry("Main", "Main_v1.json", s_content);
        var (_, bytes) = Case(encrypted: false, file);
        if (bytes is not null)
        {
            _fixture.WriteDownloaded(entry.file, bytes);
        }
        Versions.VerifyMode = mode;

        Assert.Equal(expected, Versions.Exist(entry));
    }

    [Fact]
    public void An_entry_without_a_hash_does_not_make_a_missing_file_present()
    {
        Versions.VerifyMode = VerifyMode.Hash;

        Assert.False(Versions.Exist(new BuildVersion { name = "Main", file = "Main.json", size = 0, hash = string.Empty }));
        Assert.False(Versions.Exist(null));
        Assert.False(Versions.Exist(new BuildVersion { name = "Main", file = "../Main.json" }));
    }
}
