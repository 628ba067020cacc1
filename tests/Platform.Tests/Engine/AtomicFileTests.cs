using Platform.Engine;
using Platform.Tests.Content;

namespace Platform.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_creates_its_folder_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_temp.File("sub"), "deeper", "list.json");

        AtomicFile.WriteAllBytes(path, "first"u8, flushToDisk: true);
        AtomicFile.WriteAllBytes(path, "second, longer"u8, flushToDisk: true);

        Assert.Equal("second, longer"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_cannot_replace_the_target_leaves_it_and_no_temporary_file()
    {
        // A folder where the file should be: the rename fails after the bytes were written aside.
        var path = _temp.File("taken");
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "bytes"u8, flushToDisk: true));

        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        Assert.Equal([path], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Where(e => e.StartsWith(path, StringComparison.Ordinal)));
    }
}
