using Parcelio;

namespace Host.Tests.Content;

public sealed class PathManagerTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A bundle of three bytes whose downloaded file, when the test writes one, holds "abc".</summary>
    static ManifestBundle Bundle(string file, bool isRaw = false) =>
        new() { name = "b", size = 3, hash = Utility.ComputeHash("abc"u8), isRaw = isRaw, nameWithAppendHash = file };

    [Theory]
    [InlineData(false, false, false, false, false, "remote")]
    [InlineData(false, false, true, false, false, "download")]
    [InlineData(false, true, false, false, false, "shipped")]
    [InlineData(false, true, false, true, false, "shipped")]
    [InlineData(false, true, false, true, true, "data.bin")]
    [InlineData(true, false, false, false, false, "shipped")]
    [InlineData(true, false, false, true, true, "shipped")]
    public void A_bundle_is_read_from_the_download_folder_the_server_the_shipped_folder_or_the_packed_file(
        bool offline, bool shipped, bool downloaded, bool encryption, bool binary, string expected)
    {
        var bundle = Bundle("b_h.bundle");
        Versions.OfflineMode = offline;
        Versions.EncryptionEnabled = encryption;
        Versions.UseBinary = binary;
        if (shipped)
        {
            Versions.StreamingAssets[bundle.nameWithAppendHash] = new AssetLocation { name = bundle.nameWithAppendHash };
        }
        if (downloaded)
        {
            _fixture.WriteDownloaded(bundle.nameWithAppendHash, "abc"u8.ToArray());
        }
        Downloader.DownloadURL = "http://127.0.0.1:9/";

        var answer = PathManager.GetBundlePathOrURL(bundle);

        var want = expected switch
        {
            "remote" => "http://127.0.0.1:9/Nonsupport/b_h.bundle",
            "download" => Path.Combine(_fixture.Downloaded, "b_h.bundle"),
            "shipped" => Path.Combine(_fixture.Shipped, "b_h.bundle"),
            _ => Path.Combine(_fixture.Shipped, "data.bin"),
        };
        Assert.Equal(want, answer);
    }

    [Fact]
    public void The_first_answer_for_a_bundle_stays_for_the_run()
    {
        var bundle = Bundle("b_h.bundle");
        var first = PathManager.GetBundlePathOrURL(bundle);
        _fixture.WriteDownloaded(bundle.nameWithAppendHash, "abc"u8.ToArray());

        Assert.Equal(first, PathManager.GetBundlePathOrURL(bundle));
        PathManager.SetBundlePathOrURL(bundle.nameWithAppendHash, "/elsewhere");
        Assert.Equal("/elsewhere", PathManager.GetBundlePathOrURL(bundle));
    }

    [Theory]
    [InlineData("", "http://server/Nonsupport/x.bundle")]
    [InlineData("https://cdn/x", "https://cdn/x")]
    public void The_remote_address_is_the_base_the_platform_folder_and_the_file_unless_a_resolver_answers(string custom, string expected)
    {
        Downloader.DownloadURL = "http://server/";
        Downloader.CustomDownloader = _ => custom;

        Assert.Equal(expected, Downloader.GetDownloadURL("x.bundle"));
        Assert.Equal("Nonsupport", Downloader.PlatformName);
    }

    [Fact]
    public void Shipped_files_are_addressed_by_a_bare_path_and_download_paths_get_their_folder()
    {
        Assert.Equal(Path.Combine(_fixture.Shipped, "versions.json"), PathManager.GetPlayerDataURL("versions.json"));

        var path = PathManager.GetDownloadDataPath("sub/dir/file.bundle");

        Assert.Equal(Path.Combine(_fixture.Downloaded, "sub", "dir", "file.bundle"), path);
        Assert.True(Directory.Exists(Path.Combine(_fixture.Downloaded, "sub", "dir")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/abs/path")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    [InlineData("")]
    public void Names_that_would_leave_a_folder_are_refused(string name)
    {
        Assert.False(PathManager.IsSafeRelativePath(name));
        Assert.Throws<UnauthorizedAccessException>(() => PathManager.GetDownloadDataPath(name));
        Assert.Throws<UnauthorizedAccessException>(() => PathManager.GetTemporaryPath(name));
        Assert.Throws<UnauthorizedAccessException>(() => PathManager.GetPlayerDataPath(name));
        Assert.False(PathManager.TryGetDownloadFile(name, out _));
    }
}
