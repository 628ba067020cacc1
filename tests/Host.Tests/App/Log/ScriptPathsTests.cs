using Host.App;
using Platform.Engine;

namespace Host.Tests.App.Log;

public sealed class ScriptPathsTests : IDisposable
{
    readonly TempAppFolders _folders = new();
    readonly DirectoryInfo _outside = Directory.CreateTempSubdirectory("outside-");

    public void Dispose()
    {
        _folders.Dispose();
        _outside.Delete(recursive: true);
    }

    [Theory]
    [InlineData("data/a.txt", true)]
    [InlineData("cache/deep/b/c.bin", true)]
    [InlineData("data/../cache/x", true)]
    [InlineData("data", false)]
    [InlineData("cache/", false)]
    [InlineData("data/../outside.txt", false)]
    [InlineData("content/Main.lua", false)]
    public void Paths_below_the_data_or_cache_folder_are_accepted_and_no_others(string underRoot, bool accepted)
    {
        var path = Path.Combine(_folders.Root, underRoot);
        Assert.Equal(accepted, ScriptPaths.TryResolve(path, out var full));
        if (accepted)
        {
            Assert.Equal(Path.GetFullPath(path), full);
        }
    }

    [Theory]
    [InlineData("/etc/x")]
    [InlineData("../x")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("data/a\0b")]
    public void Rooted_relative_empty_and_malformed_paths_are_refused(string? path)
    {
        Assert.False(ScriptPaths.TryResolve(path, out _));
        Assert.Throws<UnauthorizedAccessException>(() => ScriptPaths.Resolve(path));
    }

    [Fact]
    public void A_link_inside_a_folder_that_points_out_of_it_is_refused()
    {
        var link = Path.Combine(Folders.Cache, "escape");
        Directory.CreateSymbolicLink(link, _outside.FullName);

        Assert.False(ScriptPaths.TryResolve(Path.Combine(link, "secret.txt"), out _));
    }
}
