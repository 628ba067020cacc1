using Platform.Scripting;

namespace Platform.Engine;

/// <summary>Facts about the running application and the requests it can make of the loop.</summary>
[ScriptVisible]
public static class Application
{
    public const string ProductName = "Tessera";

    /// <summary>Environment variable that replaces the built-in <see cref="Identifier"/>.</summary>
    public const string IdentifierVariable = "HOST_APP_IDENTIFIER";

    /// <summary>The built-in package identifier of this build.</summary>
    public const string DefaultIdentifier = "com.norvale.tessera";

    /// <summary>The app's package identifier, by which the store page and links name the app: a setting, the built-in one unless the environment names another.</summary>
    public static string Identifier { get; } = IdentifierSetting();

    public static bool IsAndroid => false;

    public static bool IsIos => false;

    public static bool IsEditor => false;

    public static bool Is64Bit => Environment.Is64BitProcess;

    public static bool IsPaused => EngineHost.Current?.IsPaused ?? false;

    public static bool IsFocused => EngineHost.Current?.IsFocused ?? true;

    /// <summary>The link the app was opened with, "" when none (on the desktop, the one given to <c>--open-link</c>).</summary>
    public static string LaunchLink { get; private set; } = string.Empty;

    /// <summary>Raised on the main thread when a link opens the app while it runs.</summary>
    [ScriptHidden]
    public static event Action<string>? DeepLinkActivated;

    /// <summary>The link that started the app; set before the first frame, by a host that has checked it.</summary>
    [ScriptHidden]
    public static void OpenedWithLink(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        LaunchLink = link;
    }

    /// <summary>A link opened the running app: it becomes the app's link and its listeners are told.</summary>
    [ScriptHidden]
    public static void ActivateDeepLink(string link)
    {
        OpenedWithLink(link);
        DeepLinkActivated?.Invoke(link);
    }

    /// <summary>Stays on: a desktop screen is never put to sleep by the app, so this only records the wish.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Asks the loop to run the quit sequence after this frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    /// <summary>Collects managed memory; the asset side of unloading is done by whoever holds assets.</summary>
    public static void UnloadUnusedAssets()
    {
        UnloadingUnusedAssets?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// The same without holding the frame: caches are told at once, and managed memory is collected
    /// when and as the runtime sees fit, in the background. For callers on the frame's path (the
    /// bundle framework's release after unloading), where a full blocking collection would stall it.
    /// </summary>
    public static void UnloadUnusedAssetsInBackground()
    {
        UnloadingUnusedAssets?.Invoke();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }

    static string IdentifierSetting()
    {
        var value = Environment.GetEnvironmentVariable(IdentifierVariable);
        return string.IsNullOrWhiteSpace(value) ? DefaultIdentifier : value.Trim();
    }

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/> so caches can let go of what nobody holds.</summary>
    public static event Action? UnloadingUnusedAssets;
}
