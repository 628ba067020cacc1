using Norvale;
using Platform.Engine;

namespace Host.App;

/// <summary>Polls the keys and axes that scripts listen to, every frame, and tells their listeners.</summary>
public sealed class InputModule : ToolBaseModule<string>
{
    public const string ModuleName = "InputModule";

    static readonly List<object?> s_noArgs = new();

    public List<string>? keyListenerList;
    public List<string>? inputAxisKeyList;

    public override string Name => ModuleName;

    public override bool Initialize(IGameModuleManager owner)
    {
        keyListenerList = new List<string>();
        inputAxisKeyList = new List<string>();
        return true;
    }

    public override void OnRelease()
    {
        keyListenerList = null;
        inputAxisKeyList = null;
    }

    public void RegisterKey(string key, string luaEvtID)
    {
        if (keyListenerList is not null && !keyListenerList.Contains(key))
        {
            keyListenerList.Add(key);
        }
        RegisterOperationType(key, luaEvtID);
    }

    /// <summary>Stops polling the key even when other listeners of it stay registered.</summary>
    public void RemoveKey(string key, string luaEvtID)
    {
        keyListenerList?.Remove(key);
        RemoveOperationType(key, luaEvtID);
    }

    public void ListenInputAxis(string key, string luaEvtID)
    {
        if (inputAxisKeyList is not null && !inputAxisKeyList.Contains(key))
        {
            inputAxisKeyList.Add(key);
        }
        RegisterOperationType(key, luaEvtID);
    }

    public void RemoveInputAxis(string key, string luaEvtID)
    {
        inputAxisKeyList?.Remove(key);
        RemoveOperationType(key, luaEvtID);
    }

    public override void OnUpdate(float deltaTime, float uncaleTime)
    {
        var keys = keyListenerList;
        if (keys is not null)
        {
            int n = keys.Count;
            for (int i = 0; i < n && i < keys.Count; i++)
            {
                if (Input.GetKeyUp(keys[i]))
                {
                    Execute(NativeModule.Callback, keys[i], s_noArgs);
                }
            }
        }
        var axes = inputAxisKeyList;
        if (axes is not null)
        {
            int n = axes.Count;
            for (int i = 0; i < n && i < axes.Count; i++)
            {
                float value = Input.GetAxis(axes[i]);
                if (value != 0)
                {
                    Execute(NativeModule.Callback, axes[i], new List<object?> { value });
                }
            }
        }
    }
}
