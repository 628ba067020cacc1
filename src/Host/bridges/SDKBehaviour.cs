using Platform.Scripting;

namespace Solvane.SDK;

/// <summary>Base of a service kit: one plain object per kit type, made on first use.</summary>
public abstract class SDKBehaviour<T> : ISDKBehaviour where T : SDKBehaviour<T>, new()
{
    static T? s_instance;

    public static T Instance => s_instance ??= new T();

    [ScriptHidden]
    public virtual int callbackOrder => 0;

    [ScriptHidden]
    public abstract void OnInit();

    [ScriptHidden]
    public virtual void OnAppDestroy()
    {
    }

    [ScriptHidden]
    public virtual void OnAppPause(bool isPause)
    {
    }
}
