using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Engine;
using Platform.Scripting.Lua;
using static Platform.Scripting.Native.LuaNative;

namespace Platform.Scripting;

// What scripts may reach (Lua/SandboxScript.cs): the standard libraries cut down to a desktop game
// script's needs, file names confined to the app's folders (FolderConfinement), os.exit turned
// into the app's own quit. Chunks load as source text only, here and in every host load.
public sealed unsafe partial class LuaState
{
    /// <summary>The log line when a script calls os.exit.</summary>
    public const string ExitRequestedText = "os.exit: the app quits after this frame";

    void InitSandbox()
    {
        var L = _main;
        int top = lua_gettop(L);
        lua_createtable(L, 0, 2);
        SetRawFunction(L, "confine"u8, &RawConfine);
        SetRawFunction(L, "quit"u8, &RawQuit);
        var source = Encoding.UTF8.GetBytes(SandboxScript.Source);
        int status = LoadChunk(L, source, SandboxScript.ChunkName);
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
        lua_insert(L, -2);
        status = lua_pcall(L, 1, 0, 0);
        if (status != LUA_OK)
        {
            throw TakeError(L, status, top);
        }
        lua_settop(L, top);
    }

    /// <summary>confine(name, write, what): the full path of a file name inside the app's folders, or nil and the refusal.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawConfine(IntPtr L)
    {
        var state = Enter(L, out var saved);
        string what = "file";
        try
        {
            what = ScriptMarshal.ToString(L, 3) ?? what;
            string name = ScriptMarshal.ToString(L, 1) ?? throw new ScriptArgumentException(1, "string expected, got nil");
            bool write = lua_toboolean(L, 2) != 0;
            CollectorGuard.PushString(L, FolderConfinement.Resolve(name, write));
            return 1;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, what, 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }

    /// <summary>quit(code): asks the app for its normal quit sequence.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int RawQuit(IntPtr L)
    {
        var state = Enter(L, out var saved);
        try
        {
            EngineLog.Info(ExitRequestedText);
            Application.Quit();
            return 0;
        }
        catch (Exception ex)
        {
            return state.Fail(L, ex, "os.exit", 1);
        }
        finally
        {
            state.Leave(saved);
        }
    }
}
