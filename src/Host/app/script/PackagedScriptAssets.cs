using Platform.Engine;

namespace Host.App.Script;

/// <summary>
/// Stand-in for the bundle framework's asset list and text-asset loading, used by the script loader
/// until scripts come from bundles: an asset path ("Assets/Scripts_lua/Main.lua") names a file of
/// the same relative path in the packaged content folder.
/// </summary>
public static class PackagedScriptAssets
{
    public static bool Contains(string assetPath) =>
        PathGuard.TryResolve(Folders.Content, assetPath, out var full) && File.Exists(full);

    /// <summary>The asset's bytes, or null when there is none.</summary>
    public static byte[]? LoadBytes(string assetPath)
    {
        if (!PathGuard.TryResolve(Folders.Content, assetPath, out var full) || !File.Exists(full))
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (IOException e)
        {
            EngineLog.Warning("Script asset '" + assetPath + "' could not be read: " + e.Message);
            return null;
        }
    }
}
