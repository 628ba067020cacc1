using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Host.UI;

/// <summary>
/// Hears the path-tween library's messages on its node ("OnStart", "OnUpdate", "OnComplete", each
/// with a node) and raises the matching callback, through which event binding reports them to the
/// scripts; a message without a callback is dropped. Binding adds it to a node that has none.
/// </summary>
public sealed class PathTweenEvent : Behaviour, UIEventHandle.IPathTweenEvents, IMessageReceiver
{
    public event Action<Node>? PathTweenOnStart;

    public event Action<Node>? PathTweenOnUpdate;

    public event Action<Node>? PathTweenOnComplete;

    // Binding must be able to add the relay before any script binds a path-tween event.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterWithBinding() => UIEventHandle.RegisterPathTweenEvent<PathTweenEvent>();

    public void OnStart(Node node) => PathTweenOnStart?.Invoke(node);

    public void OnUpdate(Node node) => PathTweenOnUpdate?.Invoke(node);

    public void OnComplete(Node node) => PathTweenOnComplete?.Invoke(node);

    /// <summary>A message's argument is the node it reports; a message without one reports this node.</summary>
    public bool ReceiveMessage(string message, object? argument)
    {
        var node = argument as Node ?? Node;
        switch (message)
        {
            case "OnStart":
                OnStart(node);
                return true;
            case "OnUpdate":
                OnUpdate(node);
                return true;
            case "OnComplete":
                OnComplete(node);
                return true;
            default:
                return false;
        }
    }
}
