using Platform.Engine;
using Platform.Scripting;

namespace Tessera;

/// <summary>
/// The framework's build switches and constants. The host reads only <see cref="DebugMode"/>; the
/// rest are names for the scripts.
/// </summary>
[ScriptVisible]
public static class AppConst
{
    /// <summary>Gates the engine log, the log views, the debug start-up and the debug resource names.</summary>
    public static bool DebugMode = false;

    public static string UserId = string.Empty;

    public static int SocketPort = 0;

    public static string SocketAddress = string.Empty;

    public const bool ExampleMode = true;

    public const bool UpdateMode = false;

    public const bool LuaByteMode = false;

    public const bool LuaBundleMode = true;

    public const int TimerInterval = 1;

    public const int GameFrameRate = 30;

    public const string AppName = "Tessera";

    public const string LuaTempDir = "Lua/";

    public const string AppPrefix = "Tessera_";

    /// <summary>The bundle file extension, the same one <see cref="Util.GetBundleLocalPathByName"/> appends.</summary>
    public const string ExtName = ".assetbundle";

    /// <summary>A loopback address only: nothing in the host requests it.</summary>
    public const string WebUrl = "http://127.0.0.1:6688/";

    public static string FrameworkRoot => Folders.PersistentData + "/" + AppName;
}
