using Platform.Engine;

namespace Host.UI;

// What binding needs of event sources that live beside the UI layer (path tweens, frame
// animations, homing effects, skeletal animation, slot machines). Each is the first component of
// its kind on the bound node; the path-tween relay is added when missing through the factory its
// owner registers.
public sealed partial class UIEventHandle
{
    static Func<Node, IPathTweenEvents>? s_pathTweenFactory;

    /// <summary>Lets binding add the path-tween relay to a node that has none.</summary>
    public static void RegisterPathTweenEvent<T>() where T : Component, IPathTweenEvents, new()
        => s_pathTweenFactory = static node => node.AddComponent<T>();

    internal static IPathTweenEvents PathTweenEventOf(Node node, bool addWhenMissing)
    {
        var found = node.GetComponent<IPathTweenEvents>();
        if (found is not null)
        {
            return found;
        }
        if (addWhenMissing && s_pathTweenFactory is not null)
        {
            return s_pathTweenFactory(node);
        }
        throw Missing(node, "path-tween relay");
    }

    /// <summary>A path tween's start, step and completion, each with the node the tween reports.</summary>
    public interface IPathTweenEvents
    {
        event Action<Node>? PathTweenOnStart;

        event Action<Node>? PathTweenOnUpdate;

        event Action<Node>? PathTweenOnComplete;
    }

    /// <summary>A skeletal animation whose state reports each completed animation (with its track entry).</summary>
    public interface ISkeletonAnimationSource
    {
        event Action<object?>? Complete;
    }

    /// <summary>A frame animation's end, with its node.</summary>
    public interface IFrameAnimFinishSource
    {
        event Action<Node>? onFinish;
    }

    /// <summary>A homing flight: 1 once near the target, 0 at the end.</summary>
    public interface ITraceFinishSource
    {
        event Action<int>? onFinish;
    }

    public interface ISlotsControllerSource
    {
        event Action? spinEndCallBack;
    }

    /// <summary>A slot reel's callbacks: symbol cells for the first four, the reel node for the last two.</summary>
    public interface ISlotsReelSource
    {
        event Action<Node>? initCallBack;

        event Action<Node>? onSetSprite;

        event Action<Node>? instanceSymbolCallBack;

        event Action<Node>? resetBoardCallBack;

        event Action<Node>? startDampingCallBack;

        event Action<Node>? stopedCallBack;
    }
}
