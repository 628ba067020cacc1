namespace Platform.Widgets;

/// <summary>What event binding needs of a tweener: its finished list (called when a play reaches its end).</summary>
public interface ITweener
{
    CallbackList onFinished { get; }
}
