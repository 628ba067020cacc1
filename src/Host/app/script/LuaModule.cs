using Host.Content;
using Host.Games.BallDrop;
using Host.Games.ColorGame;
using Host.UI;
using Norvale;
using Norvale.TCP;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Scripting.Pb;
using Tessera;

namespace Host.App.Script;

/// <summary>
/// The script host: owns the one VM for the life of the run state, runs "Main.lua" and its Main,
/// calls the scripts every frame, and carries every call from the host into the scripts, which it
/// finds by dotted name at each call. Script errors are not caught here: they reach whoever made
/// the call.
/// </summary>
public sealed partial class LuaModule : IGameModule, IScriptNoticeSink, IScriptGarbageCollector
{
    public const string ModuleName = "LuaModule";

    static LuaModule? instance;

    LuaState? lua;

    /// <summary>Creates the VM, opens the native libraries, registers the host's classes and the script waits.</summary>
    public LuaModule()
    {
        instance = this;
        lua = new LuaState(new LuaStateOptions());
        OpenLibs(lua);
        OpenCJson(lua);
        lua.Top = 0;
        lua.RegisterAllClasses();
        lua.RegisterWaits(RoutineManager.Instance);
        lua.FileLoader = ScriptFiles.For(lua);
    }

    public static LuaModule? Instance => instance;

    public string Name => ModuleName;

    /// <summary>The VM, while the module lives.</summary>
    public LuaState? State => lua;

    public bool Initialize(IGameModuleManager owner)
    {
        Subscribe();
        InitStart();
        return true;
    }

    public void OnUpdate(float deltaTime, float uncaleTime)
    {
        lua?.Call("LuaAPI.GameUpdate", deltaTime, uncaleTime);
    }

    public void OnRelease()
    {
        Unsubscribe();
        lua?.Dispose();
        lua = null;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Calls a script function with the values in order; answers all its results, or null when it is missing.</summary>
    public object?[]? CallFunction(string funcName, List<object?> args)
    {
        return lua?.Invoke(funcName, args.ToArray());
    }

    void IScriptNoticeSink.CallFunction(string funcName, List<object?> args) => CallFunction(funcName, args);

    /// <summary>An id and a byte array (one Lua string).</summary>
    public void CallFunction(string funcName, string id, byte[] bytes)
    {
        lua?.Call(funcName, id, bytes);
    }

    /// <summary>A received packet: command id, error code and body bytes, in that order.</summary>
    public void CallFunction(string funcName, InputPacket packet)
    {
        lua?.Call(funcName, packet.CommandID, packet.ErrorCode, packet.Body);
    }

    public LuaFunction? GetFunction(string funcName) => lua?.GetFunction(funcName);

    public void DoFile(string filename) => lua?.DoFile(filename);

    public void LuaGC() => lua?.FullGC();

    public static void HandleTextDownload(string url, int result, string text)
    {
        instance?.lua?.Invoke("LuaAPI.OnTextDownload", url, result, text);
    }

    public static void HandleTextureDownload(string url, int result, Texture texture)
    {
        instance?.lua?.Invoke("LuaAPI.OnTextureDownload", url, result, texture);
    }

    static void OpenLibs(LuaState vm)
    {
        unsafe
        {
            vm.OpenLibrary("pb", PbModule.Opener);
        }
        vm.OpenNativeLibrary("lpeg");
        // "bit" is LuaJIT's own and is open already.
        vm.OpenNativeLibrary("socket.core");
    }

    // Both JSON codecs go straight into _LOADED, so require finds them without a file.
    static void OpenCJson(LuaState vm)
    {
        vm.OpenNativeLibrary("cjson");
        vm.OpenNativeLibrary("cjson.safe");
    }

    void InitStart()
    {
        var vm = lua!;
        InitLuaPath(vm);
        vm.Start();
        StartMain(vm);
    }

    static void InitLuaPath(LuaState vm)
    {
        vm.AddSearchPattern(LuaConst.gameLuaDir);
        vm.AddSearchPattern(LuaConst.bindingDir);
        vm.AddSearchPattern(LuaConst.slotsDir);
        vm.AddSearchPattern(LuaConst.sabongDir);
    }

    static void StartMain(LuaState vm)
    {
        vm.DoFile("Main.lua");
        using var main = vm.GetFunction("Main");
        main?.Call();
    }
}
