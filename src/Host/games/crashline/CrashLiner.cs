using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Host.Games.CrashLine;

/// <summary>
/// The rising curve of a crash-style multiplier game, on a node that also carries a
/// <see cref="LineRenderer"/>: the scripts feed it point by point or have it make a straight run
/// of points, and every change is drawn at once. Points lie in the plane z = -1 of the line's
/// space; the line's material, colours and placement come from the template the scripts instance,
/// its widths are always 0.2. Main thread only; feeding points allocates nothing once the list has
/// grown to the length of a round.
/// </summary>
[ScriptVisible]
public sealed class CrashLiner : Behaviour
{
    /// <summary>The plane the points lie in.</summary>
    const float PointZ = -1f;

    /// <summary>Both ends of the line are this wide, in the line's units.</summary>
    const float LineWidth = 0.2f;

    /// <summary>How many points <see cref="GenerateListPoint"/> makes.</summary>
    const int GeneratedSteps = 20;

    [NonCopied]
    readonly List<Vector3> _resultList = new();

    [NonCopied]
    LineRenderer? _lineRenderer;

    /// <summary>The line drawn, taken from the node when the chart starts; null before then or when the node has none.</summary>
    internal LineRenderer? lineRenderer => _lineRenderer;

    /// <summary>The chart's points, in order.</summary>
    internal IReadOnlyList<Vector3> resultList => _resultList;

    /// <summary>Appends (x, y, -1) and redraws, unless the last point already has exactly this x and y: then nothing happens.</summary>
    public void AddListPoint(float x, float y)
    {
        if (_resultList.Count > 0)
        {
            var last = _resultList[^1];
            if (last.X == x && last.Y == y)
            {
                return;
            }
        }
        _resultList.Add(new Vector3(x, y, PointZ));
        ReRenderLiner();
    }

    /// <summary>Drops every point and redraws (the line then has none).</summary>
    public void ClearLinerData()
    {
        _resultList.Clear();
        ReRenderLiner();
    }

    /// <summary>
    /// Hands the points to the line: both widths 0.2, as many positions as points, and the
    /// positions themselves once there are two or more (with fewer only the count is set). Nothing
    /// without a line.
    /// </summary>
    public void ReRenderLiner()
    {
        var line = _lineRenderer;
        if (line is null || !line.IsAlive)
        {
            return;
        }
        line.startWidth = LineWidth;
        line.endWidth = LineWidth;
        line.positionCount = _resultList.Count;
        if (_resultList.Count > 1)
        {
            line.SetPositions(CollectionsMarshal.AsSpan(_resultList));
        }
    }

    /// <summary>
    /// Replaces the points with 20 steps from <paramref name="sPoint"/>, each a twentieth of the
    /// distance to <paramref name="ePoint"/> in x and in y, and redraws. The steps are taken as
    /// sizes, so the run always climbs towards larger x and y and ends on
    /// <paramref name="ePoint"/> only when that lies up and to the right; both z are ignored. With
    /// equal x nothing changes and nothing is redrawn.
    /// </summary>
    public void GenerateListPoint(Vector3 sPoint, Vector3 ePoint)
    {
        if (ePoint.X == sPoint.X)
        {
            return;
        }
        _resultList.Clear();
        float dx = MathF.Abs(ePoint.X - sPoint.X) / GeneratedSteps;
        float dy = MathF.Abs(ePoint.Y - sPoint.Y) / GeneratedSteps;
        float x = sPoint.X;
        float y = sPoint.Y;
        for (int i = 0; i < GeneratedSteps; i++)
        {
            x += dx;
            y += dy;
            _resultList.Add(new Vector3(x, y, PointZ));
        }
        ReRenderLiner();
    }

    /// <summary>Start phase, before the chart's first frame: takes the node's line.</summary>
    protected override void Start() => _lineRenderer = GetComponent<LineRenderer>();
}
