using Host.App;

namespace Norvale;

/// <summary>The older resource loader. Nothing is loaded through it yet, so its per-frame unload step has nothing queued.</summary>
public static class ResourceManager
{
    /// <summary>Raised with (asset path, object) after each finished load.</summary>
    public static event ZentiroDelegates.ObjectDelegate? InitCallBack;

    internal static void RaiseInitCallBack(string assetPath, object? loaded) => InitCallBack?.Invoke(assetPath, loaded);

    public static void Update()
    {
    }
}
