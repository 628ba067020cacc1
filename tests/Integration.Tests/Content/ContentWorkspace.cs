using System.Text.Json.Nodes;

namespace Integration.Tests.Content;

/// <summary>
/// A temporary folder holding a copy of the repository's sample content (its build configuration
/// optionally edited) and room for build outputs and device folders.
/// </summary>
public sealed class ContentWorkspace : IDisposable
{
    public ContentWorkspace(Action<JsonObject>? editConfig = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "contentbuild-tests-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "source");
        Copy(SampleFolder, Source);
        if (editConfig is not null)
        {
            var path = Path.Combine(Source, "content.json");
            var config = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            editConfig(config);
            File.WriteAllText(path, config.ToJsonString());
        }
    }

    /// <summary>The repository's content/sample.</summary>
    public static string SampleFolder { get; } = Path.Combine(FindRepository(), "content", "sample");

    /// <summary>The repository's content/sample-update: what the newer revision ./run serves lays over the sample.</summary>
    public static string SampleUpdateFolder { get; } = Path.Combine(FindRepository(), "content", "sample-update");

    public string Root { get; }

    public string Source { get; }

    public string Folder(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every file below a folder, by relative path, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> ReadTree(string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes(file));
        }
        return files;
    }

    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Host.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Host.slnx) is not above " + AppContext.BaseDirectory);
    }
}
