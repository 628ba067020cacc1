using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>
/// The value-tweening library: makes tweens and runs them. Every running tween sits in one list
/// that the tween runner walks once per frame, in the per-frame phase, after the behaviours of
/// the default order: one indexed pass, scaled time for ordinary tweens and unscaled time for
/// independent ones, nothing allocated. A tween made during the pass first moves in the next
/// frame. Node tweens target their node, so <see cref="Kill(object, bool)"/> with the node stops
/// them, and they end by themselves when the node is destroyed. Main thread only.
/// </summary>
public static class Tweens
{
    static readonly List<Tween> s_running = new();
    static Node? s_runnerNode;
    static bool s_updating;

    /// <summary>Where shakes draw their directions: the engine's global generator unless replaced.</summary>
    public static Random Random { get; set; } = new GlobalGeneratorRandom();

    /// <summary>Tweens the runner holds now (sequences count once, their children not).</summary>
    public static int RunningCount
    {
        get
        {
            ForgetOldWorld();
            return s_running.Count;
        }
    }

    // Making tweens

    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(Need(getter), Need(setter), end, duration));

    public static VectorTween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new VectorTween(Need(getter), Need(setter), end, duration));

    public static ColorTween To(Func<ColorF> getter, Action<ColorF> setter, ColorF end, float duration) =>
        Add(new ColorTween(Need(getter), Need(setter), end, duration, alphaOnly: false));

    /// <summary>Only the alpha of a colour: the getter is read at every step, so the other channels stay as they are.</summary>
    public static ColorTween ToAlpha(Func<ColorF> getter, Action<ColorF> setter, float endAlpha, float duration) =>
        Add(new ColorTween(Need(getter), Need(setter), new ColorF(0f, 0f, 0f, endAlpha), duration, alphaOnly: true));

    /// <summary>The node's world position to <paramref name="end"/>.</summary>
    public static VectorTween Move(Node node, Vector3 end, float duration) =>
        Add(new VectorTween(Need(node), NodeVectorProperty.Position, end, duration));

    /// <summary>The node's local position to <paramref name="end"/>.</summary>
    public static VectorTween LocalMove(Node node, Vector3 end, float duration) =>
        Add(new VectorTween(Need(node), NodeVectorProperty.LocalPosition, end, duration));

    /// <summary>Adds <paramref name="by"/> to the node's position over the duration, adding up with other such moves.</summary>
    public static MoveByTween MoveBy(Node node, Vector3 by, float duration, bool local = false) =>
        Add(new MoveByTween(Need(node), local, by, duration));

    /// <summary>The node's local scale to <paramref name="end"/>.</summary>
    public static VectorTween Scale(Node node, Vector3 end, float duration) =>
        Add(new VectorTween(Need(node), NodeVectorProperty.LocalScale, end, duration));

    /// <summary>The node's world rotation to Euler angles (degrees).</summary>
    public static RotationTween Rotate(Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTween(Need(node), world: true, endEuler, mode, duration));

    /// <summary>The node's local rotation to Euler angles (degrees).</summary>
    public static RotationTween LocalRotate(Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTween(Need(node), world: false, endEuler, mode, duration));

    /// <summary>Turns the node until its forward (+Z) axis points at a world point, +Y kept up.</summary>
    public static RotationTween LookAt(Node node, Vector3 worldPoint, float duration) =>
        Add(new RotationTween(Need(node), worldPoint, duration));

    /// <summary>The node's world position to <paramref name="end"/> in hops of <paramref name="power"/> units up.</summary>
    public static JumpTween Jump(Node node, Vector3 end, float power, int jumps, float duration) =>
        Add(new JumpTween(Need(node), local: false, end, power, jumps, duration));

    public static JumpTween LocalJump(Node node, Vector3 end, float power, int jumps, float duration) =>
        Add(new JumpTween(Need(node), local: true, end, power, jumps, duration));

    /// <summary>Shakes the node's position (see <see cref="ShakeTween"/>); linear unless eased otherwise.</summary>
    public static ShakeTween ShakePosition(Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool local = false) =>
        Add(new ShakeTween(Need(node), local, strength, vibrato, randomness, fadeOut, duration));

    /// <summary>The node's world position along the waypoints.</summary>
    public static WaypointTween Path(Node node, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Add(new WaypointTween(Need(node), Need(waypoints), local: false, type, resolution, duration));

    /// <summary>The node's local position along the waypoints (in its parent's space).</summary>
    public static WaypointTween LocalPath(Node node, Vector3[] waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Add(new WaypointTween(Need(node), Need(waypoints), local: true, type, resolution, duration));

    /// <summary>A new empty sequence, already running (an empty one completes on its first step).</summary>
    public static Sequence Sequence() => Add(new Sequence());

    // Stopping tweens

    /// <summary>Ends every running tween whose target is <paramref name="target"/>, at its end value when asked; answers how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        ForgetOldWorld();
        int count = 0;
        // Completion callbacks may start or kill tweens: walk a count fixed before the first.
        int n = s_running.Count;
        for (int i = 0; i < n && i < s_running.Count; i++)
        {
            var t = s_running[i];
            if (t.IsActive && t.Parent is null && Equals(t.Target, target))
            {
                t.Kill(complete);
                count++;
            }
        }
        Compact();
        return count;
    }

    /// <summary>Ends every running tween with that id; answers how many.</summary>
    public static int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        ForgetOldWorld();
        int count = 0;
        int n = s_running.Count;
        for (int i = 0; i < n && i < s_running.Count; i++)
        {
            var t = s_running[i];
            if (t.IsActive && t.Parent is null && Equals(t.Id, id))
            {
                t.Kill(complete);
                count++;
            }
        }
        Compact();
        return count;
    }

    public static int KillAll(bool complete = false)
    {
        ForgetOldWorld();
        int count = 0;
        int n = s_running.Count;
        for (int i = 0; i < n && i < s_running.Count; i++)
        {
            if (s_running[i].IsActive)
            {
                s_running[i].Kill(complete);
                count++;
            }
        }
        Compact();
        return count;
    }

    /// <summary>Whether a running tween targets <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        ForgetOldWorld();
        for (int i = 0; i < s_running.Count; i++)
        {
            if (s_running[i].IsActive && Equals(s_running[i].Target, target))
            {
                return true;
            }
        }
        return false;
    }

    // The runner

    /// <summary>One pass over every running tween. The runner calls it once per frame.</summary>
    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        if (s_updating)
        {
            return;
        }
        s_updating = true;
        try
        {
            // Tweens added by callbacks during the pass sit past n and wait for the next frame.
            int n = s_running.Count;
            for (int i = 0; i < n; i++)
            {
                var t = s_running[i];
                if (t.Parent is not null || !t.IsActive)
                {
                    continue;
                }
                try
                {
                    t.Advance(t.IsIndependentUpdate ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    // A callback's fault ends its own tween and no other.
                    EngineLog.Exception(e);
                    t.MarkKilled();
                }
            }
        }
        finally
        {
            s_updating = false;
            Compact();
        }
    }

    /// <summary>Takes a tween out of the runner (it joined a sequence).</summary>
    internal static void Detach(Tween tween)
    {
        // The sequence advances it from now on; the runner drops it at its next compaction.
        if (!s_updating)
        {
            s_running.Remove(tween);
        }
    }

    static T Add<T>(T tween) where T : Tween
    {
        EnsureRunner();
        s_running.Add(tween);
        return tween;
    }

    static void Compact()
    {
        if (s_updating)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < s_running.Count; i++)
        {
            var t = s_running[i];
            if (t.IsActive && t.Parent is null)
            {
                s_running[kept++] = t;
            }
        }
        if (kept < s_running.Count)
        {
            s_running.RemoveRange(kept, s_running.Count - kept);
        }
    }

    static void EnsureRunner()
    {
        if (s_runnerNode is { IsAlive: true })
        {
            return;
        }
        ForgetOldWorld();
        s_runnerNode = new Node("[tweens]");
        s_runnerNode.MarkKeepAcrossLoads();
        s_runnerNode.AddComponent<TweenRunner>();
    }

    // The runner's node goes with its world; the tweens of that world go with it.
    static void ForgetOldWorld()
    {
        if (s_runnerNode is { IsAlive: true } || s_running.Count == 0)
        {
            return;
        }
        s_running.Clear();
    }

    static T Need<T>(T? value) where T : class => value ?? throw new ArgumentNullException(typeof(T).Name);
}
