using Host.Content;
using Host.Games.BallDrop;
using Host.Games.ColorGame;
using Host.UI;
using Norvale;
using Platform.Engine;

namespace Host.App.Script;

// The thirteen event hooks: subscribed in this order by Initialize, all removed by OnRelease. Each
// handler does nothing while no script host lives, and passes its arguments on unchanged.
public sealed partial class LuaModule
{
    static void Subscribe()
    {
        ResourceManager.InitCallBack += AssetLoadedFinish;
        VersionManager.InitCallBack += AssetLoadedFinish;
        UIEventHandle.object2Handle += HandleUIEvent;
        UIEventHandle.objectHandle += HandleUIClickEvent;
        UIEventHandle.objectVector2Handle += HandleObjectVector2Event;
        NativeModule.CallBackNotify += HandleNativeEvent;
        LuaObjectBridge.lifeNotify += HandleObjectNotify;
        GuestureCheck.pressNotify += HandleGuesturePressEvent;
        GuestureCheck.dragNotify += HandleGuestureDragEvent;
        UIEventHandle.onContactEnter += HandleObjectPairEvent;
        ColorGameDataGenerater.onColorDataGenerate += AssetLoadedFinish;
        PinkoBallManager.onBallDownOver += AssetLoadedFinish;
        PlinkoBallManager.onBallDownOver += HandleBallDownOver;
    }

    static void Unsubscribe()
    {
        ResourceManager.InitCallBack -= AssetLoadedFinish;
        VersionManager.InitCallBack -= AssetLoadedFinish;
        UIEventHandle.object2Handle -= HandleUIEvent;
        UIEventHandle.objectHandle -= HandleUIClickEvent;
        UIEventHandle.objectVector2Handle -= HandleObjectVector2Event;
        NativeModule.CallBackNotify -= HandleNativeEvent;
        LuaObjectBridge.lifeNotify -= HandleObjectNotify;
        GuestureCheck.pressNotify -= HandleGuesturePressEvent;
        GuestureCheck.dragNotify -= HandleGuestureDragEvent;
        UIEventHandle.onContactEnter -= HandleObjectPairEvent;
        ColorGameDataGenerater.onColorDataGenerate -= AssetLoadedFinish;
        PinkoBallManager.onBallDownOver -= AssetLoadedFinish;
        PlinkoBallManager.onBallDownOver -= HandleBallDownOver;
    }

    static void AssetLoadedFinish(string id, object? value) => instance?.lua?.Invoke("LuaAPI.UI.OnNotify", id, value);

    static void HandleUIEvent(int id, Node go, object? value) => instance?.lua?.Invoke("LuaAPI.UI.OnEvent", id, go, value);

    static void HandleUIClickEvent(int id, object? value) => instance?.lua?.Invoke("LuaAPI.UI.OnEvent", id, value);

    static void HandleObjectVector2Event(int id, Node go, float x, float y) => instance?.lua?.Invoke("LuaAPI.UI.OnEvent", id, go, x, y);

    static void HandleNativeEvent(string id, List<object?> args) => instance?.CallFunction("LuaAPI.Native.OnNotify", new List<object?> { id, args });

    static void HandleObjectNotify(string id, object? text) => instance?.lua?.Invoke("LuaAPI.SceneObjectNotify", id, text);

    static void HandleGuesturePressEvent(string id, bool pressed, Node go) => instance?.lua?.Invoke("LuaAPI.UI.OnNotify", id, pressed, go);

    static void HandleGuestureDragEvent(string id, Node go) => instance?.lua?.Invoke("LuaAPI.UI.OnNotify", id, go);

    static void HandleObjectPairEvent(string id, Node a, Node? b) => instance?.lua?.Invoke("LuaAPI.UI.OnNotify", id, a, b);

    static void HandleBallDownOver(string id, object? value) => instance?.lua?.Invoke("LuaAPI.UI.OnNotify", id, value);
}
