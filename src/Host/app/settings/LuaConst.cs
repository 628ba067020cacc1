using Platform.Scripting;

namespace Host.App;

/// <summary>
/// The folders under which the scripts sit in the bundles' asset paths, in search order: the game
/// scripts, the binding layer's own scripts, the slot games, the cockfight game.
/// </summary>
public static class LuaConst
{
    /// <summary>First search root; holds "Main.lua".</summary>
    public const string gameLuaDir = "Assets/Scripts_lua";

    /// <summary>Second search root: where the binding layer looks for its start-up script.</summary>
    public const string bindingDir = LuaState.BindingDir;

    public const string slotsDir = "Assets/Slots";

    public const string sabongDir = "Assets/SaBong/Scripts_lua";

    /// <summary>Not read at run time.</summary>
    public const string osDir = "Android";

    /// <summary>Not read at run time: the socket module is always opened.</summary>
    public const bool openLuaSocket = true;
}
