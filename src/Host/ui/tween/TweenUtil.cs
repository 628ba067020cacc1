using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Tweening;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// The tween facade of the scripts and the mini-games: starts the widget tweeners on a node (one
/// of each kind, added when missing) from a start to an end value, and moves and turns nodes with
/// the path-tween library. Every begin drops the finish callbacks of the tweener it restarts, so a
/// script binds "onFinished" after starting the tween. Nothing is checked: a missing node is an
/// error to the caller. Main thread only.
/// </summary>
[ScriptVisible]
public static class TweenUtil
{
    /// <summary>The points the next path move passes; shared by every caller, copied by each move.</summary>
    [ScriptHidden]
    public static readonly List<Vector3> path = new();

    // Begin operations

    /// <summary>Places the node at <paramref name="from"/> in the chosen space, then plays its position tweener from there to <paramref name="to"/>.</summary>
    public static void BeginTweenPosition(Node node, Vector3 from, Vector3 to, bool isWorld, float duration, float delay)
    {
        var tweener = TweenerOf<TweenPosition>(node);
        tweener.worldSpace = isWorld;
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = from;
        tweener.to = to;
        tweener.Restart(duration);
    }

    public static void BeginTweenScale(Node node, Vector3 from, Vector3 to, float duration, float delay)
    {
        var tweener = TweenerOf<TweenScale>(node);
        tweener.Enabled = true;
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = from;
        tweener.to = to;
        tweener.Restart(duration);
    }

    /// <summary>The rotation tweener keeps Euler angles: the turn goes angle by angle between the two orientations' angles.</summary>
    public static void BeginTweenRotation(Node node, Quaternion from, Quaternion to, float duration, float delay)
    {
        var tweener = TweenerOf<TweenRotation>(node);
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = EulerMath.ToEuler(from);
        tweener.to = EulerMath.ToEuler(to);
        tweener.Restart(duration);
    }

    public static void BeginTweenAlpha(Node node, float from, float to, float duration, float delay)
    {
        var tweener = TweenerOf<TweenAlpha>(node);
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = from;
        tweener.to = to;
        tweener.Restart(duration);
    }

    /// <summary>Sets the fill to <paramref name="from"/>, then fills from there to <paramref name="to"/>.</summary>
    public static void BeginTweenFill(Node node, float from, float to, float duration, float delay)
    {
        var tweener = TweenerOf<TweenFill>(node);
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = tweener.value;
        tweener.to = to;
        tweener.Restart(duration);
    }

    /// <summary>Sets the colour to <paramref name="from"/>, then tints from there to <paramref name="to"/>.</summary>
    public static void BeginTweenColor(Node node, ColorF from, ColorF to, float duration, float delay)
    {
        var tweener = TweenerOf<TweenColor>(node);
        tweener.value = from;
        tweener.delay = delay;
        tweener.from = tweener.value;
        tweener.to = to;
        tweener.Restart(duration);
    }

    /// <summary>Disables every widget tweener on the node itself; its children's tweeners go on.</summary>
    public static void CleanAllTween(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Tweener { IsAlive: true } tweener)
            {
                tweener.Enabled = false;
            }
        }
    }

    // Position

    public static void PositionWorld(Node node, float x1, float y1, float x2, float y2, float duration) =>
        PositionWorldWD(node, x1, y1, x2, y2, duration, 0f);

    /// <summary>Puts the node at the world point (x1, y1, 0) at once, then moves it to (x2, y2, 0) after the delay.</summary>
    public static void PositionWorldWD(Node node, float x1, float y1, float x2, float y2, float duration, float delay)
    {
        ArgumentNullException.ThrowIfNull(node);
        var from = new Vector3(x1, y1, 0f);
        node.Position = from;
        BeginTweenPosition(node, from, new Vector3(x2, y2, 0f), true, duration, delay);
    }

    public static void PositionLocal(Node node, float x1, float y1, float x2, float y2, float duration) =>
        PositionLocalWD(node, x1, y1, x2, y2, duration, 0f);

    public static void PositionLocalWD(Node node, float x1, float y1, float x2, float y2, float duration, float delay)
    {
        ArgumentNullException.ThrowIfNull(node);
        var from = new Vector3(x1, y1, 0f);
        node.LocalPosition = from;
        BeginTweenPosition(node, from, new Vector3(x2, y2, 0f), false, duration, delay);
    }

    public static void PositionWorldTo(Node node, float x, float y, float duration) => PositionWorldToWD(node, x, y, duration, 0f);

    public static void PositionWorldToWD(Node node, float x, float y, float duration, float delay) =>
        BeginTweenPosition(node, Need(node).Position, new Vector3(x, y, 0f), true, duration, delay);

    public static void PositionLocalTo(Node node, float x, float y, float duration) => PositionLocalToWD(node, x, y, duration, 0f);

    public static void PositionLocalToWD(Node node, float x, float y, float duration, float delay) =>
        BeginTweenPosition(node, Need(node).LocalPosition, new Vector3(x, y, 0f), false, duration, delay);

    public static void PositionWorldToObject(Node node, Node to, float duration, float delay) =>
        BeginTweenPosition(node, Need(node).Position, Need(to).Position, true, duration, delay);

    /// <summary>To the other node's local position taken as it is (its coordinates in its own parent).</summary>
    public static void PositionLocalToObject(Node node, Node to, float duration, float delay) =>
        BeginTweenPosition(node, Need(node).LocalPosition, Need(to).LocalPosition, false, duration, delay);

    // Scale

    public static void ScaleToOne(Node node, float duration) => ScaleToOneWD(node, duration, 0f);

    public static void ScaleToOneWD(Node node, float duration, float delay) =>
        BeginTweenScale(node, Need(node).LocalScale, Vector3.One, duration, delay);

    public static void ScaleToZero(Node node, float duration) => ScaleToZeroWD(node, duration, 0f);

    public static void ScaleToZeroWD(Node node, float duration, float delay) =>
        BeginTweenScale(node, Need(node).LocalScale, Vector3.Zero, duration, delay);

    /// <summary>(x1, y1, 0) to (x2, y2, 0): the z scale ends at 0, as content has always had it.</summary>
    public static void Scale(Node node, float x1, float y1, float x2, float y2, float duration) =>
        ScaleWD(node, x1, y1, x2, y2, duration, 0f);

    public static void ScaleWD(Node node, float x1, float y1, float x2, float y2, float duration, float delay) =>
        BeginTweenScale(node, new Vector3(x1, y1, 0f), new Vector3(x2, y2, 0f), duration, delay);

    /// <summary>From the current scale to (x, y, 0): the z scale ends at 0.</summary>
    public static void ScaleTo(Node node, float x, float y, float duration) => ScaleToWD(node, x, y, duration, 0f);

    public static void ScaleToWD(Node node, float x, float y, float duration, float delay) =>
        BeginTweenScale(node, Need(node).LocalScale, new Vector3(x, y, 0f), duration, delay);

    public static void ScaleToObject(Node node, Node to, float duration, float delay) =>
        BeginTweenScale(node, Need(node).LocalScale, Need(to).LocalScale, duration, delay);

    // Rotation

    public static void Rotation(Node node, float x1, float y1, float z1, float x2, float y2, float z2, float duration) =>
        RotationWD(node, x1, y1, z1, x2, y2, z2, duration, 0f);

    public static void RotationWD(Node node, float x1, float y1, float z1, float x2, float y2, float z2, float duration, float delay) =>
        BeginTweenRotation(node, EulerMath.FromEuler(x1, y1, z1), EulerMath.FromEuler(x2, y2, z2), duration, delay);

    public static void RotatioTo(Node node, float x2, float y2, float z2, float duration) =>
        BeginTweenRotation(node, Need(node).LocalRotation, EulerMath.FromEuler(x2, y2, z2), duration, 0f);

    public static void RotationXWD(Node node, float x1, float x2, float duration, float delay) =>
        BeginTweenRotation(node, EulerMath.FromEuler(x1, 0f, 0f), EulerMath.FromEuler(x2, 0f, 0f), duration, delay);

    public static void RotationXToWD(Node node, float x2, float duration, float delay) =>
        BeginTweenRotation(node, Need(node).LocalRotation, EulerMath.FromEuler(x2, 0f, 0f), duration, delay);

    public static void RotationYWD(Node node, float y1, float y2, float duration, float delay) =>
        BeginTweenRotation(node, EulerMath.FromEuler(0f, y1, 0f), EulerMath.FromEuler(0f, y2, 0f), duration, delay);

    /// <summary>A turn about x to Euler (x2, 0, 0), the same as <see cref="RotationXToWD"/>: content relies on it.</summary>
    public static void RotationYToWD(Node node, float x2, float duration, float delay) =>
        BeginTweenRotation(node, Need(node).LocalRotation, EulerMath.FromEuler(x2, 0f, 0f), duration, delay);

    public static void RotationZWD(Node node, float z1, float z2, float duration, float delay) =>
        BeginTweenRotation(node, EulerMath.FromEuler(0f, 0f, z1), EulerMath.FromEuler(0f, 0f, z2), duration, delay);

    public static void RotationZToWD(Node node, float z2, float duration, float delay) =>
        BeginTweenRotation(node, Need(node).LocalRotation, EulerMath.FromEuler(0f, 0f, z2), duration, delay);

    // Path tweens

    public static void AddPathTweenPoint(Vector3 point) => path.Add(point);

    public static void ClearPathTweenPoint() => path.Clear();

    /// <summary>
    /// Moves the node through the points of <see cref="path"/> as they are now (the list is not
    /// cleared), after the delay, with the named ease ("linear" when none is named). Each flag adds
    /// the message "OnStart", "OnUpdate" or "OnComplete", sent to the node with the node.
    /// </summary>
    public static void AddPathTweenMove(Node node, float duration, float delayTime, bool isLocal, string? easeTypeStr, bool addOnStartEvent, bool addOnUpdateEvent, bool addOnCompleteEvent)
    {
        var options = MoveOptions(Need(node), duration, delayTime, isLocal, easeTypeStr, addOnStartEvent, addOnUpdateEvent, addOnCompleteEvent);
        PathTweens.MoveTo(node, options);
    }

    /// <summary>Adds <paramref name="amount"/> (Euler degrees) to the node's rotation, with the same options and messages as a move.</summary>
    public static void AddPathTweenRotateAdd(Node node, float duration, float delayTime, bool isLocal, Vector3 amount, string? easeTypeStr, bool addOnStartEvent, bool addOnUpdateEvent, bool addOnCompleteEvent)
    {
        var options = BaseOptions(Need(node), duration, delayTime, isLocal, easeTypeStr, addOnStartEvent, addOnUpdateEvent, addOnCompleteEvent);
        options["amount"] = amount;
        PathTweens.RotateAdd(node, options);
    }

    /// <summary>Stops every path tween running on the node.</summary>
    public static void PathTweenStop(Node node) => PathTweens.Stop(Need(node));

    /// <summary>The options a path move starts with: "path" is a copy of <see cref="path"/> made now.</summary>
    internal static Dictionary<string, object?> MoveOptions(Node node, float duration, float delayTime, bool isLocal, string? easeTypeStr, bool addOnStartEvent, bool addOnUpdateEvent, bool addOnCompleteEvent)
    {
        var options = BaseOptions(node, duration, delayTime, isLocal, easeTypeStr, addOnStartEvent, addOnUpdateEvent, addOnCompleteEvent);
        options["path"] = path.ToArray();
        return options;
    }

    static Dictionary<string, object?> BaseOptions(Node node, float duration, float delayTime, bool isLocal, string? easeTypeStr, bool addOnStartEvent, bool addOnUpdateEvent, bool addOnCompleteEvent)
    {
        var options = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["easeType"] = string.IsNullOrEmpty(easeTypeStr) ? "linear" : easeTypeStr,
            ["time"] = duration,
            ["delay"] = delayTime,
            ["islocal"] = isLocal,
        };
        if (addOnStartEvent)
        {
            AddMessage(options, "onstart", "OnStart", node);
        }
        if (addOnUpdateEvent)
        {
            AddMessage(options, "onupdate", "OnUpdate", node);
        }
        if (addOnCompleteEvent)
        {
            AddMessage(options, "oncomplete", "OnComplete", node);
        }
        return options;
    }

    static void AddMessage(Dictionary<string, object?> options, string option, string message, Node node)
    {
        options[option] = message;
        options[option + "target"] = node;
        options[option + "params"] = node;
    }

    static T TweenerOf<T>(Node node) where T : Tweener, new()
    {
        Need(node);
        return node.GetComponent<T>() ?? node.AddComponent<T>();
    }

    static Node Need(Node? node) => node ?? throw new ArgumentNullException(nameof(node), "The tween needs a node.");
}
