using Platform.Scripting;

namespace Host.App;

/// <summary>The scripts' entry to the input module; calls do nothing while the module is not registered.</summary>
[ScriptVisible]
public sealed class InputManager
{
    static InputManager? s_instance;

    public static InputManager Instance => s_instance ??= new InputManager();

    static InputModule? Module => VidorIrazud.Instance?.FindModule<InputModule>(InputModule.ModuleName);

    public void RegisterKey(string key, string luaEvtID) => Module?.RegisterKey(key, luaEvtID);

    public void RemoveKey(string key, string luaEvtID) => Module?.RemoveKey(key, luaEvtID);

    public void RegisterInputAxis(string key, string luaEvtID) => Module?.ListenInputAxis(key, luaEvtID);

    public void RemoveInputAxis(string key, string luaEvtID) => Module?.RemoveInputAxis(key, luaEvtID);
}
