using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.UI;

/// <summary>Stand-ins for the event sources that live beside the UI layer, each raising on request.</summary>
public static class UIEventFakes
{
    public sealed class Tweener : Behaviour, ITweener
    {
        public CallbackList onFinished { get; } = new();
    }

    public sealed class Skeleton : Behaviour, UIEventHandle.ISkeletonAnimationSource
    {
        public event Action<object?>? Complete;

        public void Raise() => Complete?.Invoke(new object());
    }

    public sealed class PathTween : Behaviour, UIEventHandle.IPathTweenEvents
    {
        public event Action<Node>? PathTweenOnStart;

        public event Action<Node>? PathTweenOnUpdate;

        public event Action<Node>? PathTweenOnComplete;

        public void Raise(string which, Node mover)
        {
            var e = which switch
            {
                "PathTweenOnStart" => PathTweenOnStart,
                "PathTweenOnUpdate" => PathTweenOnUpdate,
                _ => PathTweenOnComplete,
            };
            e?.Invoke(mover);
        }
    }

    public sealed class FrameAnim : Behaviour, UIEventHandle.IFrameAnimFinishSource
    {
        public event Action<Node>? onFinish;

        public void Raise() => onFinish?.Invoke(Node);
    }

    public sealed class Trace : Behaviour, UIEventHandle.ITraceFinishSource
    {
        public event Action<int>? onFinish;

        public void Raise(int value) => onFinish?.Invoke(value);
    }

    public sealed class SlotsController : Behaviour, UIEventHandle.ISlotsControllerSource
    {
        public event Action? spinEndCallBack;

        public void Raise() => spinEndCallBack?.Invoke();
    }

    public sealed class SlotsReel : Behaviour, UIEventHandle.ISlotsReelSource
    {
        public event Action<Node>? initCallBack;

        public event Action<Node>? onSetSprite;

        public event Action<Node>? instanceSymbolCallBack;

        public event Action<Node>? resetBoardCallBack;

        public event Action<Node>? startDampingCallBack;

        public event Action<Node>? stopedCallBack;

        public void Raise(string which, Node cell)
        {
            var e = which switch
            {
                "SlotReelInit" => initCallBack,
                "SlotSetSprite" => onSetSprite,
                "InstanceSymbol" => instanceSymbolCallBack,
                "ResetSlotsBoard" => resetBoardCallBack,
                "StartDamping" => startDampingCallBack,
                _ => stopedCallBack,
            };
            e?.Invoke(cell);
        }
    }
}
