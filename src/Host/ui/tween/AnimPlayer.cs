using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Tweening;
using Platform.Widgets;

namespace Solvane.PokerTween;

/// <summary>
/// Plays tween clips on its node: every entry of a clip becomes one value tween, all started at
/// once with their own delays (plus the play's). Path, move and local-move entries can end at the
/// target: the target node's world position while it is set and alive, else the target point.
/// The target, the child cache and the state stay between plays, and a play does not stop the
/// tweens of an earlier one. A clip start allocates one tween per entry and one point list per
/// path entry, nothing per frame. Main thread only.
/// </summary>
public sealed class AnimPlayer : Behaviour
{
    /// <summary>Segments of a clip's path are straight; this is the resolution the path tween keeps.</summary>
    public const int PathResolution = 10;

    /// <summary>The easeType code that eases by the entry's curve.</summary>
    public const int CurveEase = 37;

    static readonly string[] s_typeNames =
    [
        "None", "Move", "LocalMove", "Rotate", "LocalRotate", "Scale", "Color", "Fade", "Text", "PunchPosition",
        "PunchRotation", "PunchScale", "ShakePosition", "ShakeRotation", "ShakeScale", "CameraAspect",
        "CameraBackgroundColor", "CameraFieldOfView", "CameraOrthoSize", "CameraPixelRect", "CameraRect", "UIWidthHeight",
    ];

    /// <summary>Not read.</summary>
    public string animkey = string.Empty;

    /// <summary>The target node; while it is alive its world position is the target point.</summary>
    public Node? target;

    /// <summary>The target point (world) when there is no live target node.</summary>
    public Vector3 targetWorldPos;

    public AnimState state;

    /// <summary>Descendants found by child path, kept for later plays.</summary>
    public Dictionary<string, Node> cacheObjs = new(StringComparer.Ordinal);

    /// <summary>The delay of the current play, added to every entry's own.</summary>
    public float playDelay;

    public enum AnimState
    {
        None = 0,
        Playing = 1,
        Paused = 2,
        Done = 3,
    }

    /// <summary>The target point in world space.</summary>
    public Vector3 TargetPoint => target is { IsAlive: true } t ? t.Position : targetWorldPos;

    /// <summary>The node's player, added on first use.</summary>
    public static AnimPlayer Of(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.GetComponent<AnimPlayer>() ?? node.AddComponent<AnimPlayer>();
    }

    /// <summary>Plays the clip of the key with no delay on the node's player; nothing calls it.</summary>
    public static void TweenPlay(Node node, string key) => Of(node).Play(key, 0f);

    /// <summary>Plays the clip of that key; its length in seconds, 0 (logged) when there is no such clip.</summary>
    public float Play(string key, float delay)
    {
        state = AnimState.Playing;
        var clip = Config().GetTweenConfig<TAnimData>(key);
        if (clip is null)
        {
            EngineLog.Error("找不到动画数据=" + key);
            return 0f;
        }
        return Play(clip, delay);
    }

    /// <summary>Plays a clip object; its length in seconds (from 0: an entry-less clip has none), 0 (logged) for a missing clip.</summary>
    public float Play(TAnimData? clip, float delay)
    {
        if (EngineObject.IsNone(clip))
        {
            EngineLog.Error(string.Format("找不到动画数据={0}", clip));
            return 0f;
        }
        playDelay = delay;
        var begin = Node.LocalPosition;
        float length = 0f;
        var anims = clip!.anims;
        for (int i = 0; i < anims.Count; i++)
        {
            var entry = anims[i];
            if (entry.animationType == 0)
            {
                if (entry.wpsMode == TAnimData.WPSMode.Recalculate)
                {
                    PlayRecalculatePath(entry, ref begin);
                }
                else
                {
                    PlayRelativePath(entry, ref begin);
                }
            }
            else
            {
                PlayObjTweenAnim(Node, entry);
            }
            length = MathF.Max(length, entry.duration + entry.delay + playDelay);
        }
        var children = clip.childAnims;
        for (int i = 0; i < children.Count; i++)
        {
            var entry = children[i];
            var child = GetChild(entry.childPath);
            if (child is null)
            {
                continue;
            }
            PlayObjTweenAnim(child, entry);
            length = MathF.Max(length, entry.duration + entry.delay + playDelay);
        }
        if (length <= 0f)
        {
            EngineLog.Warning($"Tween clip '{clip.Name}' has no length on {Node.Name}: it finishes at once.");
        }
        return length;
    }

    /// <summary>The clip's length without playing it; 0 (logged) when there is no such clip.</summary>
    public static float GetTime(string key, float delay)
    {
        var clip = Config().GetTweenConfig<TAnimData>(key);
        if (clip is null)
        {
            EngineLog.Error("找不到动画数据=" + key);
            return 0f;
        }
        return GetTime(clip, delay);
    }

    /// <summary>The longest entry (duration + entry delay + delay) over both lists, from <paramref name="delay"/> itself; child entries count even when their node is missing.</summary>
    public static float GetTime(TAnimData? clip, float delay)
    {
        if (EngineObject.IsNone(clip))
        {
            EngineLog.Error(string.Format("找不到动画数据={0}", clip));
            return 0f;
        }
        float time = delay;
        for (int i = 0; i < clip!.anims.Count; i++)
        {
            time = MathF.Max(time, clip.anims[i].duration + clip.anims[i].delay + delay);
        }
        for (int i = 0; i < clip.childAnims.Count; i++)
        {
            time = MathF.Max(time, clip.childAnims[i].duration + clip.childAnims[i].delay + delay);
        }
        return time;
    }

    /// <summary>The descendant at the "/"-separated path, looked up once; a miss logs and is not cached, a cached node since destroyed is missing.</summary>
    public Node? GetChild(string path)
    {
        path ??= string.Empty;
        if (cacheObjs.TryGetValue(path, out var cached))
        {
            return cached.IsAlive ? cached : null;
        }
        var node = Walk(Node, path);
        if (node is null)
        {
            EngineLog.Error("找不到子节点=" + path);
            return null;
        }
        cacheObjs[path] = node;
        return node;
    }

    /// <summary>The node's widget; a node without one gets a plain widget, marked changed.</summary>
    public static Widget GetAttachingWidget(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var widget = node.GetComponent<Widget>();
        if (widget is null)
        {
            widget = node.AddComponent<InvisibleWidget>();
            widget.MarkAsChanged();
        }
        return widget;
    }

    /// <summary>
    /// A path entry from the authored offsets: the points are each waypoint after the first, moved
    /// by where the first was to <paramref name="begin"/>. With <see cref="TAnimData.Data.isEndPath"/>
    /// the last point is the target; otherwise the next path entry begins where this one ends.
    /// </summary>
    public void PlayRelativePath(TAnimData.Data entry, ref Vector3 begin)
    {
        var points = RelativePoints(entry, begin);
        if (points is null)
        {
            return;
        }
        if (entry.isEndPath)
        {
            points[^1] = ToParentSpace(TargetPoint);
        }
        else
        {
            begin = points[^1];
        }
        StartPath(entry, points);
    }

    /// <summary>A path entry fitted to run from <paramref name="begin"/> to the target (<see cref="CurveUtility.CalculatePath"/>); without an end at the target it is a relative path.</summary>
    public void PlayRecalculatePath(TAnimData.Data entry, ref Vector3 begin)
    {
        if (!entry.isEndPath)
        {
            PlayRelativePath(entry, ref begin);
            return;
        }
        if (entry.wps is null || entry.wps.Length < 2)
        {
            return;
        }
        var fitted = CurveUtility.CalculatePath(entry.wps, begin, ToParentSpace(TargetPoint));
        StartPath(entry, fitted.ToArray());
    }

    /// <summary>One entry that is not a path, on <paramref name="node"/> (the player's own or a descendant's).</summary>
    public void PlayObjTweenAnim(Node node, TAnimData.Data entry)
    {
        Tween? tween = entry.animationType switch
        {
            1 => Tweens.Move(node, entry.isEndPath ? TargetPoint : entry.endValue, entry.duration),
            2 => Tweens.LocalMove(node, ToParentSpace((entry.isEndPath ? TargetPoint : Node.Position) + entry.endValue), entry.duration),
            3 => Tweens.Rotate(node, entry.endValue, entry.duration, (RotateMode)entry.rotateMode),
            4 => Tweens.LocalRotate(node, entry.endValue, entry.duration, (RotateMode)entry.rotateMode),
            5 => Tweens.Scale(node, entry.endValue, entry.duration),
            7 => WidgetFade.Fade(GetAttachingWidget(node), entry.endValue.Z, entry.duration),
            _ => null,
        };
        if (tween is null)
        {
            EngineLog.Error(string.Format("Unsupported AnimationType={0}", TypeName(entry.animationType)));
            return;
        }
        tween.SetDelay(entry.delay + playDelay).SetRelative(entry.isRelative);
        ApplyEase(tween, entry);
    }

    /// <summary>The name of an animation type code for logs; the number itself past the known names.</summary>
    public static string TypeName(int code) => code >= 0 && code < s_typeNames.Length ? s_typeNames[code] : code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static GameConfig Config() => GameConfig.Instance
        ?? throw new InvalidOperationException("There is no GameConfig in the scene: tween clips cannot be loaded.");

    // The points after the authored origin, moved onto begin; null when there is no point to move
    // to (no waypoint, or only the origin), and then nothing plays.
    static Vector3[]? RelativePoints(TAnimData.Data entry, Vector3 begin)
    {
        var wps = entry.wps;
        if (wps is null || wps.Length < 2)
        {
            return null;
        }
        var points = new Vector3[wps.Length - 1];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = wps[i + 1] - wps[0] + begin;
        }
        return points;
    }

    void StartPath(TAnimData.Data entry, Vector3[] points)
    {
        var tween = Tweens.LocalPath(Node, points, entry.duration, PathType.Linear, PathResolution)
            .SetDelay(entry.delay + playDelay);
        ApplyEase(tween, entry);
    }

    static void ApplyEase(Tween tween, TAnimData.Data entry)
    {
        if (entry.easeType == CurveEase)
        {
            tween.SetEase(entry.easeCurve ?? new AnimationCurve());
        }
        else
        {
            tween.SetEase((Ease)entry.easeType);
        }
    }

    // Into the space of this player's node's parent, also for entries on descendants.
    Vector3 ToParentSpace(Vector3 world) => Node.Parent is { } parent ? parent.InverseTransformPoint(world) : world;

    static Node? Walk(Node from, string path)
    {
        var node = from;
        foreach (var segment in path.Split('/'))
        {
            Node? next = null;
            for (int i = 0; i < node.ChildCount; i++)
            {
                if (string.Equals(node.GetChild(i).Name, segment, StringComparison.Ordinal))
                {
                    next = node.GetChild(i);
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }
}
