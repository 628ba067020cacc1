using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class FoldersAndResourcesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("folders-").FullName;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Folders.DataVariable, null);
        Environment.SetEnvironmentVariable(Folders.CacheVariable, null);
        Environment.SetEnvironmentVariable(Folders.ContentVariable, null);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void An_option_wins_over_the_environment_which_wins_over_the_default()
    {
        var fromEnv = Path.Combine(_dir, "env-data");
        var fromOption = Path.Combine(_dir, "opt-data");
        Environment.SetEnvironmentVariable(Folders.DataVariable, fromEnv);
        Environment.SetEnvironmentVariable(Folders.CacheVariable, Path.Combine(_dir, "env-cache"));
        Folders.Configure(data: fromOption, content: Path.Combine(_dir, "content"));
        Assert.Equal(fromOption, Folders.PersistentData);
        Assert.Equal(Path.Combine(_dir, "env-cache"), Folders.Cache);
        Assert.True(Directory.Exists(fromOption));

        Folders.Configure(content: Path.Combine(_dir, "content"));
        Assert.Equal(fromEnv, Folders.PersistentData);
    }

    [Fact]
    public void Built_in_resources_load_by_path_and_refuse_paths_that_leave_the_folder()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Data"));
        File.WriteAllText(Path.Combine(content, "Resources", "Data", "ChannelData.json"), "\uFEFF{\"ChannelID\":\"x\"}");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        Folders.Configure(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"), content);
        using var log = EngineLog.Capture();

        var asset = Resources.Load<TextAsset>("Data/ChannelData");
        Assert.Equal("{\"ChannelID\":\"x\"}", asset!.Text);
        Assert.Null(Resources.Load<TextAsset>("Data/Missing"));
        Assert.Null(Resources.Load<TextAsset>("../../secret"));
        Assert.True(log.Contains(LogType.Error, "leaves the resources folder"));
    }

    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../b.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../b", false)]
    public void Path_guard_keeps_names_inside_their_root(string name, bool allowed)
    {
        Assert.Equal(allowed, PathGuard.TryResolve(_dir, name, out var full));
        if (allowed)
        {
            Assert.StartsWith(_dir, full, StringComparison.Ordinal);
        }
    }

    public enum LinkCase
    {
        ToAFolderOutside,
        ToAFileOutside,
        DanglingToOutside,
        ThroughALinkedFolderWithDotDot,
        ToAFolderInside,
        ThroughALinkedRoot,
    }

    // The link sits inside the root; what matters is where it leads.
    [Theory]
    [InlineData(LinkCase.ToAFolderOutside, "link/stolen.txt", false)]
    [InlineData(LinkCase.ToAFileOutside, "link", false)]
    [InlineData(LinkCase.DanglingToOutside, "link", false)]
    [InlineData(LinkCase.ThroughALinkedFolderWithDotDot, "link/stolen.txt", false)]
    [InlineData(LinkCase.ToAFolderInside, "link/kept.txt", true)]
    [InlineData(LinkCase.ThroughALinkedRoot, "sub/kept.txt", true)]
    public void Path_guard_follows_symbolic_links_before_it_decides(LinkCase linkCase, string name, bool allowed)
    {
        var realRoot = Path.Combine(_dir, "root");
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(Path.Combine(realRoot, "sub"));
        Directory.CreateDirectory(Path.Combine(outside, "deep"));
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        var root = realRoot;
        var link = Path.Combine(realRoot, "link");
        switch (linkCase)
        {
            case LinkCase.ToAFolderOutside:
                Directory.CreateSymbolicLink(link, outside);
                break;
            case LinkCase.ToAFileOutside:
                File.CreateSymbolicLink(link, Path.Combine(outside, "secret.txt"));
                break;
            case LinkCase.DanglingToOutside:
                File.CreateSymbolicLink(link, Path.Combine(outside, "not-yet.txt"));
                break;
            case LinkCase.ThroughALinkedFolderWithDotDot:
                // "sub/up" leads to outside/deep, and its ".." then means outside, not sub.
                Directory.CreateSymbolicLink(Path.Combine(realRoot, "sub", "up"), Path.Combine(outside, "deep"));
                Directory.CreateSymbolicLink(link, "sub/up/..");
                break;
            case LinkCase.ToAFolderInside:
                Directory.CreateSymbolicLink(link, "sub");
                break;
            case LinkCase.ThroughALinkedRoot:
                root = Path.Combine(_dir, "root-link");
                Directory.CreateSymbolicLink(root, realRoot);
                break;
        }

        Assert.Equal(allowed, PathGuard.TryResolve(root, name, out var full));
        if (allowed)
        {
            Assert.Equal(Path.Combine(root, name), full);
        }
        else
        {
            Assert.Throws<UnauthorizedAccessException>(() => PathGuard.Resolve(root, name));
        }
    }

    [Fact]
    public void Path_guard_refuses_a_loop_of_links()
    {
        File.CreateSymbolicLink(Path.Combine(_dir, "a"), "b");
        File.CreateSymbolicLink(Path.Combine(_dir, "b"), "a");
        Assert.False(PathGuard.TryResolve(_dir, "a", out _));
        Assert.True(PathGuard.TryResolve(_dir, "c", out _));
    }
}
