namespace Platform.Engine;

/// <summary>
/// Built-in resources: assets in the packaged content's "Resources" folder, loaded by path without
/// extension ("Data/ChannelData"). Each asset type has a loader; text assets are built in and other
/// types (templates, textures, sounds) register theirs.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    static readonly string[] s_textExtensions = [".txt", ".json", ".bytes", ".lua", ".xml", ".csv", ""];
    static readonly Dictionary<Type, Func<string, EngineObject?>> s_loaders = new();

    static Resources()
    {
        RegisterLoader(LoadTextAsset);
    }

    public static string Root => Path.Combine(Folders.Content, FolderName);

    /// <summary>Adds (or replaces) the loader of an asset type. It receives the path without extension, inside the root.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : EngineObject
    {
        s_loaders[typeof(T)] = path => loader(path);
    }

    /// <summary>The asset at that path, or null (logged) when there is none or the path leaves the folder.</summary>
    public static T? Load<T>(string path) where T : EngineObject
    {
        if (!s_loaders.TryGetValue(typeof(T), out var loader))
        {
            EngineLog.Error($"No loader for resources of type {typeof(T).Name}.");
            return null;
        }
        if (!PathGuard.TryResolve(Root, path, out var full))
        {
            EngineLog.Error($"Resource path '{path}' leaves the resources folder.");
            return null;
        }
        try
        {
            return loader(full) as T;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The first existing file of <paramref name="fullPathWithoutExtension"/> with one of the extensions.</summary>
    public static string? FindFile(string fullPathWithoutExtension, IReadOnlyList<string> extensions)
    {
        for (int i = 0; i < extensions.Count; i++)
        {
            var candidate = fullPathWithoutExtension + extensions[i];
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    static TextAsset? LoadTextAsset(string full)
    {
        var file = FindFile(full, s_textExtensions);
        return file is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }
}
