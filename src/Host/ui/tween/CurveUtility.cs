using System.Numerics;

namespace Solvane.PokerTween;

/// <summary>
/// Re-fits an authored path to a new start and end: every inner waypoint keeps its offset across
/// and along the authored start-to-end axis, in units of that axis's length, on the new axis. When
/// the new path runs the other way in x than the authored one, the offsets across are mirrored, so
/// an arch stays an arch.
/// </summary>
public static class CurveUtility
{
    /// <summary>The waypoints fitted to run from <paramref name="newBeginPos"/> to <paramref name="newEndPos"/>; as many as given.</summary>
    public static List<Vector3> CalculatePath(IReadOnlyList<Vector3> oldPathPointsList, Vector3 newBeginPos, Vector3 newEndPos)
    {
        ArgumentNullException.ThrowIfNull(oldPathPointsList);
        var result = new List<Vector3>(oldPathPointsList);
        int n = result.Count;
        if (n == 0)
        {
            return result;
        }
        var v = newEndPos - newBeginPos;
        var u = new Vector3(v.Y, -v.X, 0f);
        float length = v.Length();
        result[0] = newBeginPos;
        result[n - 1] = newEndPos;
        if (n <= 2)
        {
            return result;
        }
        float mirror = (newEndPos.X > newBeginPos.X) != (oldPathPointsList[0].X < oldPathPointsList[n - 1].X) ? -1f : 1f;
        // A new start on the new end leaves no axis: the inner points collapse onto it.
        var across = length > 0f ? Vector3.Normalize(u) : Vector3.Zero;
        var along = length > 0f ? Vector3.Normalize(v) : Vector3.Zero;
        for (int i = 1; i < n - 1; i++)
        {
            var f = GetPointAxisFactor(oldPathPointsList, i);
            result[i] = newBeginPos + across * (f.X * length * mirror) + along * (f.Y * length);
        }
        return result;
    }

    /// <summary>The waypoint's offset from the first, across (x) and along (y) the first-to-last axis, in units of its length; z is 0.</summary>
    public static Vector3 GetPointAxisFactor(IReadOnlyList<Vector3> oldPathPointsList, int idx)
    {
        var d = oldPathPointsList[idx] - oldPathPointsList[0];
        var w = oldPathPointsList[^1] - oldPathPointsList[0];
        var across = new Vector3(w.Y, -w.X, 0f);
        float s = w.LengthSquared();
        if (s == 0f)
        {
            // An authored path that ends where it starts has no axis to measure against.
            return Vector3.Zero;
        }
        return new Vector3(Vector3.Dot(d, across) / s, Vector3.Dot(d, w) / s, 0f);
    }

    /// <summary>Whether the new path runs the other way in x than the old one.</summary>
    public static bool GetNeedRevertAxisX(Vector3 newBeginPos, Vector3 newEndPos, Vector3 oldBeginPos, Vector3 oldEndPos) =>
        (oldEndPos.X > oldBeginPos.X) != (newEndPos.X > newBeginPos.X);

    public static bool GetAxisDirection(float beginPos, float endPos) => endPos > beginPos;
}
