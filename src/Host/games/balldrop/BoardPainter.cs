using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>
/// Draws a ball-drop board's bodies over the window in flat colours: the frame, the pins and node
/// kinds, the holes and the balls in flight, scaled so the board's 1300 units fill the height.
/// A demo board has no art of its own; this is its picture. The bodies are listed once, at the
/// first drawn frame after the board has set them up, so drawing allocates nothing. Each board's
/// painter says where its ball pool is and what its nodes are. Main thread only, in the drawing phase.
/// </summary>
public abstract class BoardPainter : Behaviour, IWindowOverlay
{
    /// <summary>Board units the window's height shows.</summary>
    public const float ShownHeight = 1300f;

    protected static readonly ColorRgba s_pin = new(220, 224, 236);
    protected static readonly ColorRgba s_side = new(80, 200, 255);
    protected static readonly ColorRgba s_ring = new(242, 193, 78);
    protected static readonly ColorRgba s_drain = new(200, 60, 60);

    static readonly ColorRgba s_background = new(18, 24, 38);
    static readonly ColorRgba s_frame = new(90, 96, 120);
    static readonly ColorRgba s_ball = new(255, 120, 40);
    static readonly ColorRgba s_holeA = new(40, 120, 70);
    static readonly ColorRgba s_holeB = new(30, 90, 55);
    static readonly ColorRgba s_text = new(230, 230, 230);

    readonly List<(Node Node, float Radius, ColorRgba Color)> _circles = new();
    readonly List<(Node Node, float Width, float Height, ColorRgba Color)> _boxes = new();
    readonly List<(Node Node, float Radius)> _balls = new();
    string[] _holeNames = [];
    bool _listed;

    public bool IsModal => false;

    /// <summary>The node parked balls wait under; null until the board's manager has set it up.</summary>
    protected abstract Node? BallPool { get; }

    /// <summary>Whether the node is one of the board's balls.</summary>
    protected abstract bool IsBall(Node node);

    /// <summary>The result of the hole the node is, or null when it is no hole.</summary>
    protected abstract int? HoleResult(Node node);

    /// <summary>The colour of a pin or node that is not a ball.</summary>
    protected abstract ColorRgba NodeColour(Node node);

    /// <inheritdoc/>
    protected override void OnEnable() => WindowOverlays.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => WindowOverlays.Remove(this);

    public void DrawOverlay(IWindow window)
    {
        if (!IsAlive || !Node.ActiveInHierarchy)
        {
            return;
        }
        if (!_listed)
        {
            if (BallPool is null)
            {
                return;
            }
            List();
        }
        float scale = window.Height / ShownHeight;
        float cx = window.Width / 2f;
        float cy = window.Height / 2f;
        window.DrawRectangle(cx - 560f * scale, 0, 1120f * scale, window.Height, s_background);
        for (int i = 0; i < _boxes.Count; i++)
        {
            var (node, w, h, color) = _boxes[i];
            var p = node.Position;
            window.DrawRectangle(cx + (p.X - w / 2f) * scale, cy - (p.Y + h / 2f) * scale, w * scale, h * scale, color);
        }
        for (int i = 0; i < _holeNames.Length; i++)
        {
            var (node, _, h, _) = _boxes[i];
            var p = node.Position;
            window.DrawText(_holeNames[i], cx + (p.X - 12f) * scale, cy - (p.Y - h / 2f + 30f) * scale, 22f * scale, s_text);
        }
        for (int i = 0; i < _circles.Count; i++)
        {
            var (node, radius, color) = _circles[i];
            Disc(window, node, radius, color, scale, cx, cy);
        }
        var pool = BallPool;
        for (int i = 0; i < _balls.Count; i++)
        {
            var (node, radius) = _balls[i];
            if (node.ActiveInHierarchy && !ReferenceEquals(node.Parent, pool))
            {
                Disc(window, node, radius, s_ball, scale, cx, cy);
            }
        }
    }

    // Holes first, in the order of their results, so their labels can go by index.
    void List()
    {
        _listed = true;
        var boxes = Node.GetComponentsInChildren<BoxCollider>();
        var holes = new List<string>();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                int? result = HoleResult(boxes[i].Node);
                if (result.HasValue != (pass == 0))
                {
                    continue;
                }
                var size = boxes[i].size;
                var color = result is { } r ? (r % 2 == 0 ? s_holeB : s_holeA) : s_frame;
                _boxes.Add((boxes[i].Node, size.X, size.Y, color));
                if (result is { } hole)
                {
                    holes.Add(hole.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }
        _holeNames = holes.ToArray();
        var pool = BallPool;
        var spheres = Node.GetComponentsInChildren<SphereCollider>(includeInactive: true);
        for (int i = 0; i < spheres.Count; i++)
        {
            var node = spheres[i].Node;
            if (IsBall(node))
            {
                if (node.ActiveInHierarchy || ReferenceEquals(node.Parent, pool))
                {
                    _balls.Add((node, spheres[i].radius));
                }
                continue;
            }
            if (node.ActiveInHierarchy)
            {
                _circles.Add((node, spheres[i].radius, NodeColour(node)));
            }
        }
    }

    // A disc drawn as three overlapping rectangles: close enough to round at these sizes.
    static void Disc(IWindow window, Node node, float radius, ColorRgba color, float scale, float cx, float cy)
    {
        var p = node.Position;
        float x = cx + p.X * scale;
        float y = cy - p.Y * scale;
        float r = MathF.Max(radius * scale, 1.5f);
        float inner = r * 0.7f;
        window.DrawRectangle(x - r, y - inner, 2f * r, 2f * inner, color);
        window.DrawRectangle(x - inner, y - r, 2f * inner, 2f * r, color);
        window.DrawRectangle(x - r * 0.9f, y - r * 0.9f * 0.85f, 1.8f * r, 1.8f * r * 0.85f, color);
    }
}
