using System.Globalization;
using System.Text;

namespace DevServer.Core;

/// <summary>
/// The crash-line rounds the game server deals: a request with <see cref="CommandId"/> whose body
/// is a round number (decimal text, 1 or more) is answered, with the same command and index ids,
/// by that round's whole curve as one JSON body:
/// <c>{"round":1,"crash":2.23,"points":[[0,1],[0.2,1.041],...,[4.009,2.23]]}</c>, each point
/// [seconds since the round began, multiplier]. The multiplier grows as e^(0.2 t) from 1 and the
/// round ends at its crash point, the last point. The crash point comes from the round number
/// alone (every server deals round N the same), spread as crash games spread theirs (about half
/// the rounds end below 2x) and held between 1x and <see cref="MaxCrash"/>. A body that is not a
/// round number is answered with error code <see cref="BadRequestCode"/> and no body.
/// </summary>
public static class CrashRound
{
    public const ushort CommandId = 3101;

    public const short BadRequestCode = 1;

    /// <summary>The highest crash point dealt, so every round fits the sample's chart.</summary>
    public const double MaxCrash = 5.0;

    /// <summary>Seconds between two points of a curve.</summary>
    public const double StepSeconds = 0.2;

    /// <summary>The multiplier's growth rate per second.</summary>
    public const double Growth = 0.2;

    /// <summary>The crash point of round <paramref name="round"/>, in hundredths.</summary>
    public static double CrashOf(long round)
    {
        // SplitMix64 of the round number: a uniform draw in [0, 1), turned into a crash point
        // with a 3 % house edge.
        ulong z = unchecked((ulong)round + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        double u = (z >> 11) * (1.0 / (1UL << 53));
        double crash = Math.Floor(100 * 0.97 / (1 - u)) / 100;
        return Math.Clamp(crash, 1.0, MaxCrash);
    }

    /// <summary>The curve of a round: a point every <see cref="StepSeconds"/> below the crash point, then the crash point itself.</summary>
    public static IReadOnlyList<(double Seconds, double Multiplier)> PointsOf(long round)
    {
        double crash = CrashOf(round);
        double end = Math.Log(crash) / Growth;
        var points = new List<(double, double)>();
        for (int i = 0; i * StepSeconds < end; i++)
        {
            double t = i * StepSeconds;
            points.Add((Math.Round(t, 3), Math.Round(Math.Exp(Growth * t), 3)));
        }
        points.Add((Math.Round(end, 3), crash));
        return points;
    }

    /// <summary>The answer's body for round <paramref name="round"/>.</summary>
    public static byte[] BodyOf(long round)
    {
        var text = new StringBuilder();
        text.Append("{\"round\":").Append(round.ToString(CultureInfo.InvariantCulture))
            .Append(",\"crash\":").Append(CrashOf(round).ToString("0.00", CultureInfo.InvariantCulture))
            .Append(",\"points\":[");
        var points = PointsOf(round);
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append('[').Append(points[i].Seconds.ToString("R", CultureInfo.InvariantCulture))
                .Append(',').Append(points[i].Multiplier.ToString("R", CultureInfo.InvariantCulture)).Append(']');
        }
        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The round a request body asks for, or false when it is not a round number.</summary>
    public static bool TryReadRound(ReadOnlySpan<byte> body, out long round) =>
        long.TryParse(Encoding.UTF8.GetString(body), NumberStyles.None, CultureInfo.InvariantCulture, out round) && round >= 1;
}
