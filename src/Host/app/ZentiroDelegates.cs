using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.App;

/// <summary>The callback types the subsystems share. Events of these types are multicast; raisers check for a subscriber first.</summary>
[ScriptVisible]
public static class ZentiroDelegates
{
    public delegate void MultiArgsDelegate(string id, List<object?> args);

    public delegate void ObjectDelegate(string id, object? args);

    public delegate void BoolNodeDelegate(string id, bool arg, Node go);

    public delegate void NodeDelegate(string id, Node go);

    public delegate void SpringDirectionDelegate(string id, SpringDirection direction);

    public delegate void UINode2Handle(string id, Node a, Node? b);

    public delegate void UIHandleMulti(int id, List<object?> args);

    public delegate void UIObjectHandle(int id, object? arg);

    public delegate void UIObject2Handle(int id, Node go, object? arg);

    public delegate void UINodeVector2(int id, Node go, float x, float y);

    public delegate void UpdateProgressDelegate(string info, float progress, bool isDownload, string sizeStr, string speedStr);
}
