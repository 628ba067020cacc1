using Host.UI;
using Platform.Engine;

namespace Host.Tests.UI;

/// <summary>A headless engine over the packaged sample content (it holds the "UI/UIRoot" template), with the log captured.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(string? content = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "ui-tests-" + Guid.NewGuid().ToString("N"));
        Folders.Configure(Path.Combine(Root, "data"), Path.Combine(Root, "cache"), content ?? Path.Combine(AppContext.BaseDirectory, "content"));
        // The quit sequence saves an open store: one left open here would be written into a folder already removed.
        Preferences.Close();
        EngineLog.Enabled = true;
        Host = EngineHost.CreateHeadless();
        IMO.OnRelease();
        Log = EngineLog.Capture();
    }

    public string Root { get; }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    public void Dispose()
    {
        Log.Dispose();
        IMO.OnRelease();
        Preferences.Close();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
