using System.Globalization;
using System.Numerics;
using System.Text;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tweening;
using Platform.Widgets;

namespace Host.Games.DiceTest;

/// <summary>
/// A developer's bench for the two-dice throw of a tile game: each die flies along its way points
/// to a landing point drawn from the left way points and plays a "turn" animation showing a face.
/// The developer lays the way points out as children of <see cref="rootL"/> and
/// <see cref="rootR"/>, numbers them, prints their positions as script source and tries throws,
/// from the debug keys of a developer build (<see cref="DiceTestKeys"/>). While it is on screen it
/// marks the active way points with small squares, green on the left and red on the right, in the
/// place of the editor's spheres. Nothing in the app calls it and the scripts cannot see it. Main
/// thread only.
/// </summary>
public sealed class TestMahjongDice : Behaviour, IDrawSource
{
    /// <summary>Seconds each die takes along its path.</summary>
    public const float FlightSeconds = 1.43f;

    /// <summary>The animations that show a face are this followed by 1 to 5.</summary>
    public const string TurnPrefix = "turn";

    /// <summary>Way-point nodes are renamed this followed by their index.</summary>
    public const string WayPointPrefix = "WayPoint";

    /// <summary>The markers' radius, in world units.</summary>
    const float MarkerRadius = 0.02f;

    static readonly ColorRgba LeftMarker = new(0, 255, 0);
    static readonly ColorRgba RightMarker = new(255, 0, 0);
    static Material? s_markerMaterial;

    /// <summary>The ease of both dice's paths.</summary>
    [TemplateField]
    public Ease easeType = Ease.Linear;

    /// <summary>The left die's way points, in path order; their positions are also the landing points of both dice.</summary>
    public List<Node> waypointsL = new();

    /// <summary>The right die's way points, in path order.</summary>
    public List<Node> waypointsR = new();

    /// <summary>The left die: a node with a skeleton that has the "turn" animations.</summary>
    [TemplateField]
    public Node? controLGo;

    [TemplateField]
    public Node? controRGo;

    /// <summary>The parent of the left way points.</summary>
    [TemplateField]
    public Node? rootL;

    [TemplateField]
    public Node? rootR;

    /// <summary>Makes the generator of a throw's draws: by default a fresh one seeded from the clock each throw; tests and pictures hold a throw still with a seeded one.</summary>
    [NonCopied]
    public Func<Random> RandomSource = static () => new Random(Environment.TickCount);

    Node IDrawSource.Node => Node;

    static Material MarkerMaterial => s_markerMaterial ??= new Material(Shader.Default) { Name = "Way-point markers" };

    /// <summary>
    /// Throws both dice. The left die flies through every left way point and on to a landing point
    /// drawn among them (never the last one, as the draw is taken from 1 up to the count, the count
    /// excluded, less 1); the right die through the right way points to one of the left points that
    /// remain, so never onto the left die. Each then plays "turn" and a face from 1 to 5 on track
    /// 0, once. With a single left way point nothing is left for the right die: its draw fails
    /// with an out-of-range error after the left die has set off.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than two left way points are there to draw from.</exception>
    public void Test()
    {
        string ease = PathTweens.NameOf(easeType);
        TweenUtil.ClearPathTweenPoint();
        AddPathOf(waypointsL);
        var landing = new List<Node>(waypointsL);
        var random = RandomSource();
        int i = random.Next(1, landing.Count) - 1;
        TweenUtil.AddPathTweenPoint(landing[i].LocalPosition);
        landing.RemoveAt(i);
        TweenUtil.AddPathTweenMove(controLGo!, FlightSeconds, 0f, true, ease, false, false, false);

        TweenUtil.ClearPathTweenPoint();
        AddPathOf(waypointsR);
        int j = random.Next(1, landing.Count) - 1;
        TweenUtil.AddPathTweenPoint(landing[j].LocalPosition);
        TweenUtil.AddPathTweenMove(controRGo!, FlightSeconds, 0f, true, ease, false, false, false);

        UITools.PlaySkeletonAnim(controLGo, 0, TurnPrefix + random.Next(1, 6).ToString(CultureInfo.InvariantCulture), false);
        UITools.PlaySkeletonAnim(controRGo, 0, TurnPrefix + random.Next(1, 6).ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>Adds one empty way point under each root, at the root's origin.</summary>
    public void CreateWayPoints()
    {
        WidgetTools.AddChild(Need(rootL, nameof(rootL)));
        WidgetTools.AddChild(Need(rootR, nameof(rootR)));
    }

    /// <summary>Takes each root's children, in child order, as its way points, renaming them "WayPoint0", "WayPoint1", ...</summary>
    public void UpdateWayPoints()
    {
        Renumber(Need(rootL, nameof(rootL)), waypointsL);
        Renumber(Need(rootR, nameof(rootR)), waypointsR);
    }

    /// <summary>
    /// Logs the local positions of the active way points as script source to paste into the game:
    /// one information line that holds "LLLLLLLLLLL :", a "Vector3.New(x, y, z)," line per left
    /// way point, "RRRRRRRRRRRRRR :" and the right ones, the numbers in the invariant culture.
    /// </summary>
    public void LogPos()
    {
        var text = new StringBuilder();
        text.Append("LLLLLLLLLLL :");
        AppendPositions(text, waypointsL);
        text.Append('\n').Append("RRRRRRRRRRRRRR :");
        AppendPositions(text, waypointsR);
        EngineLog.Info(text.ToString());
    }

    /// <summary>Enabled: the way-point markers are drawn.</summary>
    protected override void OnEnable() => SceneDrawer.AddSource(this);

    /// <summary>Disabled or destroyed: the markers go.</summary>
    protected override void OnDisable() => SceneDrawer.RemoveSource(this);

    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        int first = -1;
        int count = 0;
        AddMarkers(list, worldToScreen, waypointsL, LeftMarker, ref first, ref count);
        AddMarkers(list, worldToScreen, waypointsR, RightMarker, ref first, ref count);
        if (count > 0)
        {
            list.AddItem(MarkerMaterial, null, RenderQueues.Overlay + 500, 0, first, count, null, this);
        }
    }

    static void AddMarkers(DrawList list, in Matrix4x4 worldToScreen, List<Node> points, ColorRgba color, ref int first, ref int count)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is not { IsAlive: true, ActiveInHierarchy: true })
            {
                continue;
            }
            var centre = point.Position;
            int at = list.Reserve(4, out var positions, out var uvs, out var colors);
            positions[0] = ToScreen(worldToScreen, centre, -MarkerRadius, -MarkerRadius);
            positions[1] = ToScreen(worldToScreen, centre, -MarkerRadius, MarkerRadius);
            positions[2] = ToScreen(worldToScreen, centre, MarkerRadius, MarkerRadius);
            positions[3] = ToScreen(worldToScreen, centre, MarkerRadius, -MarkerRadius);
            uvs.Clear();
            colors.Fill(color);
            if (first < 0)
            {
                first = at;
            }
            count += 4;
        }
    }

    static Vector2 ToScreen(in Matrix4x4 worldToScreen, Vector3 centre, float dx, float dy)
    {
        var p = Vector3.Transform(new Vector3(centre.X + dx, centre.Y + dy, centre.Z), worldToScreen);
        return new Vector2(p.X, p.Y);
    }

    static void AddPathOf(List<Node> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            TweenUtil.AddPathTweenPoint(points[i].LocalPosition);
        }
    }

    static void Renumber(Node root, List<Node> points)
    {
        points.Clear();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            child.Name = WayPointPrefix + i.ToString(CultureInfo.InvariantCulture);
            points.Add(child);
        }
    }

    static void AppendPositions(StringBuilder text, List<Node> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!point.ActiveInHierarchy)
            {
                continue;
            }
            var p = point.LocalPosition;
            text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "Vector3.New({0}, {1}, {2}),", p.X, p.Y, p.Z));
        }
    }

    static Node Need(Node? node, string field) => node ?? throw new InvalidOperationException($"The dice test has no {field}.");
}
