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
}
