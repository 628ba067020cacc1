using System.IO.Compression;
using System.Text;
using Host.App;
using Host.Content;
using Host.Tests.App;
using Platform.Services;

namespace Host.Tests.Content;

public sealed class ZipUtilsTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly Func<string, long> _freeWas = ZipUtils.FreeSpaceOf;
    readonly string _in;
    readonly string _out;

    public ZipUtilsTests()
    {
        _in = Path.Combine(_folders.Cache, "in");
        _out = Path.Combine(_folders.Data, "out");
        Directory.CreateDirectory(_in);
        ZipUtils.FreeSpaceOf = _ => 1L << 40;
        CrashReportClient.ClearReports();
    }

    public void Dispose()
    {
        ZipUtils.FreeSpaceOf = _freeWas;
        CrashReportClient.ClearReports();
        _folders.Dispose();
    }

    string Write(string relative, string text)
    {
        var full = Path.Combine(_in, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    // An archive written entry by entry, names exactly as given.
    byte[] Archive(params (string Name, string? Text)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name);
                if (text is not null)
                {
                    using var stream = entry.Open();
                    stream.Write(Encoding.UTF8.GetBytes(text));
                }
            }
        }
        return buffer.ToArray();
    }

    static List<string> EntryNames(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        return zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void A_packed_folder_unpacks_to_the_same_files_with_relative_entry_names()
    {
        Write("a.txt", "alpha");
        Write("b.bin", "beta");
        Write("c.txt.meta", "skipped");
        Write("sub/deeper.txt", "not packed: only the files directly inside");
        var archive = Path.Combine(_folders.Cache, "all.zip");

        ZipUtils.CompressFileGZip(_in, archive);

        Assert.Equal(["a.txt", "b.bin"], EntryNames(archive));
        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileGZip(archive, _out));
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(_out, "a.txt")));
        Assert.Equal("beta", File.ReadAllText(Path.Combine(_out, "b.bin")));
        Assert.Equal(2, Directory.GetFiles(_out).Length);
    }

    [Fact]
    public void One_archive_per_file_replaces_only_the_file_names_extension_and_takes_files_without_one()
    {
        Write("report.txt", "r");
        Write("README", "no extension");
        var outDic = Path.Combine(_folders.Cache, "x.txt.d");

        ZipUtils.CompressFileGZipToMultiFile(_in, outDic);

        Assert.Equal(["README.zip", "report.zip"], Directory.GetFiles(outDic).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["report.txt"], EntryNames(Path.Combine(outDic, "report.zip")));
        Assert.Equal(["README"], EntryNames(Path.Combine(outDic, "README.zip")));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("..\\escape.txt")]
    public void An_entry_that_climbs_out_of_the_target_folder_is_refused(string name)
    {
        var bytes = Archive(("first.txt", "ok"), (name, "evil"), ("last.txt", "never"));

        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZipBytes(bytes, _out));

        Assert.False(File.Exists(Path.Combine(_folders.Data, "escape.txt")));
        Assert.True(File.Exists(Path.Combine(_out, "first.txt")));
        Assert.False(File.Exists(Path.Combine(_out, "last.txt")));
    }

    [Fact]
    public void A_rooted_entry_name_lands_inside_the_target_folder()
    {
        var bytes = Archive(("/etc/passwd-copy", "inside"));

        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileGZipBytes(bytes, _out));
        Assert.Equal("inside", File.ReadAllText(Path.Combine(_out, "etc/passwd-copy")));
    }

    [Fact]
    public void A_link_in_the_target_folder_does_not_lead_an_entry_out_of_it()
    {
        var outside = Directory.CreateTempSubdirectory("zip-outside-");
        try
        {
            Directory.CreateDirectory(_out);
            Directory.CreateSymbolicLink(Path.Combine(_out, "link"), outside.FullName);

            Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZipBytes(Archive(("link/x.txt", "evil")), _out));
            Assert.Empty(outside.GetFiles());
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(ZipUtils.MinFreeBytes, DecompressReturnCode.OK)]
    [InlineData(ZipUtils.MinFreeBytes - 1, DecompressReturnCode.SpaceNotEnough)]
    public void Unpacking_needs_100_MiB_free_and_writes_nothing_without_them(long free, DecompressReturnCode expected)
    {
        ZipUtils.FreeSpaceOf = _ => free;

        Assert.Equal(expected, ZipUtils.DecompressFileGZipBytes(Archive(("a.txt", "a")), _out));
        Assert.Equal(expected == DecompressReturnCode.OK, File.Exists(Path.Combine(_out, "a.txt")));
    }

    [Fact]
    public void An_archive_that_expands_past_the_free_space_stops_with_a_file_error()
    {
        ZipUtils.FreeSpaceOf = _ => ZipUtils.MinFreeBytes;
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = zip.CreateEntry("big.bin", CompressionLevel.SmallestSize).Open();
            var zeros = new byte[1 << 20];
            for (int i = 0; i <= ZipUtils.MinFreeBytes / zeros.Length; i++)
            {
                stream.Write(zeros);
            }
        }

        Assert.True(buffer.Length < 1 << 20, "the archive stays small");
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZipBytes(buffer.ToArray(), _out));
    }

    [Fact]
    public void An_entry_replaces_an_existing_file_and_folder_entries_only_make_folders()
    {
        Directory.CreateDirectory(_out);
        File.WriteAllText(Path.Combine(_out, "a.txt"), "a much longer old content");

        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileGZipBytes(Archive(("a.txt", "new"), ("empty/", null), ("sub/b.txt", "b")), _out));

        Assert.Equal("new", File.ReadAllText(Path.Combine(_out, "a.txt")));
        Assert.True(Directory.Exists(Path.Combine(_out, "empty")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_out, "empty")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(_out, "sub/b.txt")));
    }

    [Fact]
    public void A_damaged_archive_is_a_file_error_reported_to_the_crash_reporter()
    {
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZipBytes("not a zip at all"u8.ToArray(), _out));

        var report = Assert.Single(CrashReportClient.Reports);
        Assert.Equal("ZipError", report.Name);
        Assert.Equal("outputDirPath = " + _out, report.Message);
    }

    [Fact]
    public void Folders_outside_the_data_and_cache_folders_are_refused()
    {
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZipBytes(Archive(("a.txt", "a")), "/tmp/zip-anywhere"));
        Assert.False(Directory.Exists("/tmp/zip-anywhere"));
        ZipUtils.CompressFileGZip(_in, "/tmp/anywhere.zip");
        Assert.False(File.Exists("/tmp/anywhere.zip"));
    }

    [Fact]
    public void A_folder_of_archives_unpacks_until_the_first_that_fails()
    {
        var archives = Path.Combine(_folders.Cache, "archives");
        Directory.CreateDirectory(archives);
        File.WriteAllBytes(Path.Combine(archives, "good.zip"), Archive(("good.txt", "g")));
        File.WriteAllBytes(Path.Combine(archives, "note.txt"), "not an archive, not a zip name"u8.ToArray());

        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileByDirGZip(archives, _out));
        Assert.True(File.Exists(Path.Combine(_out, "good.txt")));

        File.WriteAllBytes(Path.Combine(archives, "bad.zip"), "damaged"u8.ToArray());
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileByDirGZip(archives, _out));
    }

    [Theory]
    [InlineData("/data/in/a.txt", "/data/in", "a.txt")]
    [InlineData("/data/in/sub/a.txt", "/data/in/", "sub/a.txt")]
    [InlineData("a\\b.txt", "", "a/b.txt")]
    public void Entry_names_lose_the_prefix_and_every_leading_separator(string path, string prefix, string expected)
    {
        Assert.Equal(expected, ZipUtils.EntryName(path, prefix));
    }
}
