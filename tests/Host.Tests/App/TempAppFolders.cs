using Host.App;
using Platform.Engine;
using Platform.Services;
using Tessera;

namespace Host.Tests.App;

/// <summary>
/// Points the engine's folders, the preference store and the service journal at a fresh temporary
/// tree, and puts back the previous folders when disposed. The held build record and the kept
/// cache path are dropped both ways, so no test sees another's.
/// </summary>
internal sealed class TempAppFolders : IDisposable
{
    readonly string _previousData;
    readonly string _previousCache;
    readonly string _previousContent;

    public TempAppFolders()
    {
        _previousData = Folders.PersistentData;
        _previousCache = Folders.Cache;
        _previousContent = Folders.Content;
        Root = Directory.CreateTempSubdirectory("host-app-").FullName;
        Data = Path.Combine(Root, "data");
        Cache = Path.Combine(Root, "cache");
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        Folders.Configure(Data, Cache, Content);
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(Root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
    }

    public string Root { get; }

    public string Data { get; }

    public string Cache { get; }

    public string Content { get; }

    /// <summary>Writes a built-in resource file under the content's Resources folder.</summary>
    public void WriteResource(string relativePath, string text)
    {
        var full = Path.Combine(Content, Platform.Engine.Resources.FolderName, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteChannelData(string channelId = "ph_desktop", string branch = "") => WriteResource(
        "Data/ChannelData.json",
        $$"""{"ChannelID":"{{channelId}}","Version":"1.0.0","Branch":"{{branch}}","Svn":1,"ModuleCtl":1,"AppName":"Tessera"}""");

    public void Dispose()
    {
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temporary folder is cleaned up by the system.
        }
    }
}
