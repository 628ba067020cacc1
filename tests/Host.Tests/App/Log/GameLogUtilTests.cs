using Host.App;
using Tessera;

namespace Host.Tests.App.Log;

public sealed class GameLogUtilTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly string _logs;

    public GameLogUtilTests()
    {
        GameLogUtil.ResetForTests();
        _logs = Path.Combine(Util.TempCachePath, "logs") + "/";
        Directory.CreateDirectory(_logs);
        GameLogUtil.RootPath = _logs;
    }

    public void Dispose()
    {
        GameLogUtil.ResetForTests();
        _folders.Dispose();
    }

    string Text(string name) => File.ReadAllText(_logs + name);

    [Fact]
    public void Writing_a_then_b_then_a_reopens_each_file_and_keeps_every_line_in_order()
    {
        GameLogUtil.Write("a.log", "a1");
        GameLogUtil.Write("b.log", "b1");
        Assert.Equal("b.log", GameLogUtil.OpenFileName);
        GameLogUtil.Write("a.log", "a2");
        GameLogUtil.Write("a.log", "a3");

        Assert.Equal("a1\na2\na3\n", Text("a.log"));
        Assert.Equal("b1\n", Text("b.log"));
        // UTF-8 without a byte-order mark.
        GameLogUtil.Write("u.log", "é");
        Assert.Equal(new byte[] { 0xC3, 0xA9, (byte)'\n' }, File.ReadAllBytes(_logs + "u.log"));
    }

    [Fact]
    public void The_length_of_the_open_file_counts_the_line_just_written()
    {
        GameLogUtil.Write("len.log", "12345");
        Assert.Equal(6, GameLogUtil.GetFileLength("len.log"));
        GameLogUtil.Write("len.log", "x");
        Assert.Equal(8, GameLogUtil.GetFileLength("len.log"));
        GameLogUtil.CloseLogFile();
        Assert.Equal(8, GameLogUtil.GetFileLength("len.log"));
    }

    [Fact]
    public void An_empty_name_right_after_start_writes_nothing_and_closing_with_nothing_open_changes_nothing()
    {
        GameLogUtil.ResetForTests();
        GameLogUtil.Write(string.Empty, "lost");
        Assert.Null(GameLogUtil.OpenFileName);

        GameLogUtil.CloseLogFile();
        GameLogUtil.RootPath = _logs;
        GameLogUtil.Write("after.log", "kept");
        Assert.Equal("kept\n", Text("after.log"));
    }

    [Theory]
    [InlineData("/etc/")]
    [InlineData("../")]
    [InlineData("")]
    public void A_root_outside_the_data_and_cache_folders_is_refused(string root)
    {
        GameLogUtil.RootPath = root;
        Assert.Throws<UnauthorizedAccessException>(() => GameLogUtil.Write("x", "line"));
        Assert.False(File.Exists("/etc/x"));
    }

    [Fact]
    public void File_operations_work_inside_the_folders_and_refuse_paths_that_leave_them()
    {
        GameLogUtil.DirectoryCreate(_logs + "deep/er");
        Assert.True(GameLogUtil.DirectoryExist(_logs + "deep/er"));
        File.WriteAllText(_logs + "deep/one.txt", "12345");
        File.WriteAllText(_logs + "deep/two.txt", "123");
        File.WriteAllText(_logs + "deep/er/inner.txt", "1234567890");
        Assert.Equal(8, GameLogUtil.DirectorySize(_logs + "deep"));

        Directory.CreateDirectory(Util.DataPath);
        GameLogUtil.FileMove(_logs + "deep/one.txt", Util.DataPath + "moved.txt");
        Assert.True(GameLogUtil.FileExists(Util.DataPath + "moved.txt"));
        GameLogUtil.FileDelete(Util.DataPath + "moved.txt");
        Assert.False(GameLogUtil.FileExists(Util.DataPath + "moved.txt"));
        GameLogUtil.DirectoryDelete(_logs + "missing", recursive: true);
        GameLogUtil.DirectoryDelete(_logs + "deep", recursive: true);
        Assert.False(Directory.Exists(_logs + "deep"));

        Assert.Throws<UnauthorizedAccessException>(() => GameLogUtil.FileDelete("/etc/hostname"));
        Assert.Throws<UnauthorizedAccessException>(() => GameLogUtil.FileMove(_logs + "a", "/tmp/a"));
        Assert.Throws<UnauthorizedAccessException>(() => GameLogUtil.DirectoryDelete(_logs + "../../..", recursive: true));
        Assert.Throws<UnauthorizedAccessException>(() => GameLogUtil.FileExists("../x"));
    }
}
