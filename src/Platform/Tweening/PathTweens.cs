using System.Collections;
using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// The path-tween library: moves along points and turns by an amount, each set up by a map of
/// named options and reporting by messages sent by name to a node (<see cref="Node.SendMessage"/>).
/// Its motions run on the value-tweening runner but are its own: killing a node's value tweens
/// leaves them running, and <see cref="Stop"/> ends them. Main thread only.
/// <para>Options (names ignore case; a missing one takes its default):</para>
/// <list type="table">
/// <item><term>"time"</term><description>seconds of the motion (default 1)</description></item>
/// <item><term>"delay"</term><description>seconds before it starts (default 0)</description></item>
/// <item><term>"easeType"</term><description>an ease name of <see cref="EaseNames"/> (default "linear"); an unknown name eases linearly, with a warning</description></item>
/// <item><term>"islocal"</term><description>true: local position or the node's own axes; false: world (default)</description></item>
/// <item><term>"path"</term><description>the points a move passes, after the node's position at the start; no points hold the node still for the time</description></item>
/// <item><term>"amount"</term><description>the Euler degrees a turn adds</description></item>
/// <item><term>"onstart", "onupdate", "oncomplete"</term><description>the message sent when the motion starts, after each of its steps, and when it ends</description></item>
/// <item><term>"onstarttarget", ... "oncompletetarget"</term><description>the node the message goes to (default: the moving node)</description></item>
/// <item><term>"onstartparams", ... "oncompleteparams"</term><description>the argument sent with it (default: none)</description></item>
/// </list>
/// </summary>
public static class PathTweens
{
    /// <summary>
    /// The ease names a motion takes (ignoring case), with the ease each stands for. "linear" and
    /// "easeInOutQuad"-style names: "easeIn", "easeOut" or "easeInOut" followed by Sine, Quad,
    /// Cubic, Quart, Quint, Expo, Circ, Back, Elastic or Bounce.
    /// </summary>
    public static IReadOnlyDictionary<string, Ease> EaseNames { get; } = BuildEaseNames();

    static readonly List<Motion> s_motions = new();

    /// <summary>Moves the node through the option "path"; answers the motion's tween.</summary>
    public static Tween MoveTo(Node node, IReadOnlyDictionary<string, object?> options)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(options);
        var o = new Options(options);
        var points = o.Points("path");
        Tween tween = o.Bool("islocal")
            ? Tweens.LocalPath(node, points, o.Float("time", 1f))
            : Tweens.Path(node, points, o.Float("time", 1f));
        return Start(node, tween, o);
    }

    /// <summary>Adds the option "amount" (Euler degrees) to the node's rotation; answers the motion's tween.</summary>
    public static Tween RotateAdd(Node node, IReadOnlyDictionary<string, object?> options)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(options);
        var o = new Options(options);
        var amount = o.Vector("amount");
        Tween tween = o.Bool("islocal")
            ? Tweens.LocalRotate(node, amount, o.Float("time", 1f), RotateMode.LocalAxisAdd)
            : Tweens.Rotate(node, amount, o.Float("time", 1f), RotateMode.WorldAxisAdd);
        return Start(node, tween, o);
    }

    /// <summary>Ends every motion of this library on the node where it is, sending no message; answers how many.</summary>
    public static int Stop(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        int count = 0;
        for (int i = 0; i < s_motions.Count; i++)
        {
            var m = s_motions[i];
            if (m.Tween.IsActive && ReferenceEquals(m.Node, node))
            {
                m.Tween.Kill();
                count++;
            }
        }
        Prune();
        return count;
    }

    /// <summary>Motions of this library running on the node.</summary>
    public static int CountOn(Node node)
    {
        int count = 0;
        for (int i = 0; i < s_motions.Count; i++)
        {
            if (s_motions[i].Tween.IsActive && ReferenceEquals(s_motions[i].Node, node))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The ease a name stands for; an unknown name is linear, with a warning.</summary>
    public static Ease EaseOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return Ease.Linear;
        }
        if (EaseNames.TryGetValue(name, out var ease))
        {
            return ease;
        }
        EngineLog.Warning($"Path tween: the ease '{name}' is not known; it eases linearly.");
        return Ease.Linear;
    }

    /// <summary>
    /// The name this library knows an ease by ("easeOutQuad" for <see cref="Ease.OutQuad"/>,
    /// "linear"); an ease it has no name for answers its enumeration name, which a motion takes
    /// as unknown and eases linearly, with the warning.
    /// </summary>
    public static string NameOf(Ease ease)
    {
        foreach (var (name, value) in EaseNames)
        {
            if (value == ease)
            {
                return name;
            }
        }
        return ease.ToString();
    }

    static Tween Start(Node node, Tween tween, Options o)
    {
        // The library's motions are not the node's value tweens: they answer to Stop only.
        tween.SetTarget(null)
            .SetDelay(o.Float("delay", 0f))
            .SetEase(EaseOf(o.Text("easeType")));
        var start = o.Message(node, "onstart");
        var update = o.Message(node, "onupdate");
        var complete = o.Message(node, "oncomplete");
        if (start is not null)
        {
            tween.OnStart(start.Send);
        }
        if (update is not null)
        {
            tween.OnUpdate(update.Send);
        }
        if (complete is not null)
        {
            tween.OnComplete(complete.Send);
        }
        Prune();
        s_motions.Add(new Motion(node, tween));
        return tween;
    }

    static void Prune()
    {
        s_motions.RemoveAll(static m => !m.Tween.IsActive || !m.Node.IsAlive);
    }

    static Dictionary<string, Ease> BuildEaseNames()
    {
        var names = new Dictionary<string, Ease>(StringComparer.OrdinalIgnoreCase) { ["linear"] = Ease.Linear };
        string[] families = ["Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Elastic", "Back", "Bounce"];
        foreach (var family in families)
        {
            names["easeIn" + family] = Enum.Parse<Ease>("In" + family);
            names["easeOut" + family] = Enum.Parse<Ease>("Out" + family);
            names["easeInOut" + family] = Enum.Parse<Ease>("InOut" + family);
        }
        return names;
    }

    readonly record struct Motion(Node Node, Tween Tween);

    /// <summary>One message of a motion, made when the motion starts.</summary>
    sealed class Message
    {
        readonly Node _to;
        readonly string _name;
        readonly object? _argument;

        public Message(Node to, string name, object? argument)
        {
            _to = to;
            _name = name;
            _argument = argument;
        }

        public void Send()
        {
            if (_to.IsAlive)
            {
                _to.SendMessage(_name, _argument);
            }
        }
    }

    readonly struct Options
    {
        readonly IReadOnlyDictionary<string, object?> _map;

        public Options(IReadOnlyDictionary<string, object?> map)
        {
            _map = map;
        }

        object? Get(string name)
        {
            if (_map.TryGetValue(name, out var v))
            {
                return v;
            }
            foreach (var (key, value) in _map)
            {
                if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                {
                    return value;
                }
            }
            return null;
        }

        public float Float(string name, float fallback) => Get(name) switch
        {
            null => fallback,
            float f => f,
            double d => (float)d,
            int i => i,
            long l => l,
            var other => throw new ArgumentException($"The path-tween option '{name}' must be a number, not {other.GetType().Name}."),
        };

        public bool Bool(string name) => Get(name) switch
        {
            null => false,
            bool b => b,
            var other => throw new ArgumentException($"The path-tween option '{name}' must be true or false, not {other.GetType().Name}."),
        };

        public string? Text(string name) => Get(name) switch
        {
            null => null,
            string s => s,
            var other => throw new ArgumentException($"The path-tween option '{name}' must be a text, not {other.GetType().Name}."),
        };

        public Vector3 Vector(string name) => Get(name) switch
        {
            null => Vector3.Zero,
            Vector3 v => v,
            var other => throw new ArgumentException($"The path-tween option '{name}' must be a vector, not {other.GetType().Name}."),
        };

        public Vector3[] Points(string name)
        {
            switch (Get(name))
            {
                case null:
                    return [];
                case Vector3[] array:
                    return array;
                case IList list:
                {
                    var points = new Vector3[list.Count];
                    for (int i = 0; i < points.Length; i++)
                    {
                        points[i] = list[i] is Vector3 v ? v : throw new ArgumentException($"The path-tween option '{name}' holds {list[i]?.GetType().Name ?? "nothing"} where a point belongs.");
                    }
                    return points;
                }
                case var other:
                    throw new ArgumentException($"The path-tween option '{name}' must be a list of points, not {other.GetType().Name}.");
            }
        }

        public Message? Message(Node mover, string name)
        {
            var message = Text(name);
            if (string.IsNullOrEmpty(message))
            {
                return null;
            }
            var to = Get(name + "target") switch
            {
                null => mover,
                Node n => n,
                Component c => c.Node,
                var other => throw new ArgumentException($"The path-tween option '{name}target' must be a node, not {other.GetType().Name}."),
            };
            return new Message(to, message, Get(name + "params"));
        }
    }
}
