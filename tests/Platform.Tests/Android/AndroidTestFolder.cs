using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Platform.Tests.Android;

/// <summary>
/// A fresh data folder for the Android layer's tests, with the journal and the scenario inside it;
/// puts the folders back and forgets the scenario, the dialogs, the location service and the sysfs
/// root when disposed.
/// </summary>
internal sealed class AndroidTestFolder : IDisposable
{
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;

    public AndroidTestFolder()
    {
        Root = Directory.CreateTempSubdirectory("android-").FullName;
        Data = Path.Combine(Root, "data");
        Folders.Configure(Data, Path.Combine(Root, "cache"), Path.Combine(Root, "content"));
        ServiceJournal.PathOverride = Path.Combine(Root, "journal.jsonl");
        AndroidScenario.PathOverride = Path.Combine(Root, "scenario.json");
        AndroidScenario.Reload();
        AndroidMessages.Clear();
    }

    public string Root { get; }

    public string Data { get; }

    public string JournalText => File.Exists(ServiceJournal.FilePath) ? File.ReadAllText(ServiceJournal.FilePath) : string.Empty;

    public void WriteScenario(string json)
    {
        File.WriteAllText(AndroidScenario.FilePath, json);
        AndroidScenario.Reload();
    }

    /// <summary>The posted messages, taken off the queue in order.</summary>
    public List<(string Target, string Method, string Argument)> TakePosted()
    {
        var taken = new List<(string, string, string)>();
        AndroidMessages.Drain(taken);
        return taken;
    }

    public void Dispose()
    {
        DesktopDialogs.Shared.Clear();
        LocationService.Reset();
        DesktopDevice.SysfsRoot = "/sys";
        AndroidMessages.Clear();
        AndroidScenario.PathOverride = null;
        AndroidScenario.Reload();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Directory.Delete(Root, recursive: true);
    }
}
