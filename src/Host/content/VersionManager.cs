using Host.App;
using Platform.Engine;

namespace Host.Content;

/// <summary>
/// The content facade. Its groups, downloads and loading calls arrive with the content issues; the
/// instancing notice the script host forwards and the run state's automatic-download step are here.
/// </summary>
public sealed class VersionManager : SceneSingleton<VersionManager>
{
    /// <summary>Raised with (asset path, new node) after an instancing.</summary>
    public static event ZentiroDelegates.ObjectDelegate? InitCallBack;

    public override void Initialize()
    {
    }

    /// <summary>Queues the background downloads of groups marked for automatic download; no group is configured yet.</summary>
    public static void HandleAutoDownload()
    {
    }

    internal static void RaiseInitCallBack(string assetPath, Node node) => InitCallBack?.Invoke(assetPath, node);
}
