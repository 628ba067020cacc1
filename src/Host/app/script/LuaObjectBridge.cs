using System.Globalization;
using Platform.Engine;
using Platform.Scripting;

namespace Host.App.Script;

/// <summary>Tells the scripts when its node is created and destroyed, under the node's script-side id (-1: silent).</summary>
[ScriptVisible]
public sealed class LuaObjectBridge : Behaviour
{
    public static ZentiroDelegates.ObjectDelegate? lifeNotify;

    public int LuaObjectID = -1;

    [NonCopied]
    public LuaModule? luaModule;

    protected override void Awake()
    {
        luaModule = VidorIrazud.Instance?.FindModule<LuaModule>(LuaModule.ModuleName);
        Notify("Start");
    }

    protected override void OnDestroy() => Notify("Destroy");

    void Notify(string what)
    {
        if (LuaObjectID != -1)
        {
            lifeNotify?.Invoke(LuaObjectID.ToString(CultureInfo.InvariantCulture), what);
        }
    }
}
