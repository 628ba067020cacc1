using System.Globalization;

namespace Host.Games.Slots;

/// <summary>Amount texts of the slot themes. Written with the invariant culture, so every device shows the same text.</summary>
public static class SlotsUtil
{
    // Unit letters and their sizes, smallest first; "full" is the amount with thousands separators.
    static readonly string[] s_letters = ["K", "M", "B", "T", "Q"];
    static readonly double[] s_units = [1e3, 1e6, 1e9, 1e12, 1e15];

    // Per band of numLen (≤2, 3-4, 5-6, 7-8, 9-10): where "full" ends, then where K, M, B, T, Q end.
    // Each form starts where the one before ends, "full" at 1000 (≤2 writes no full form). Bounds
    // below 1e20 compare in single precision, as the amount is a float; the others in double.
    static readonly double[][] s_bands =
    [
        [1e3, 1e6, 1e9, 1e12, 1e15, 1e18],
        [1e4, 1e7, 1e9, 1e12, 1e15, 1e18],
        [1e5, 1e8, 1e11, 1e14, 1e17, 1e20],
        [1e6, 1e10, 1e13, 1e16, 1e19, 1e22],
        [1e8, 1e12, 1e15, 1e18, 1e21, 1e24],
    ];

    /// <summary>
    /// The amount in about <paramref name="numLen"/> digits: below 1000, or with more than 10
    /// digits, or past the last unit of its band, the plain general text; else the grouped full
    /// amount while it fits, then whole units with a letter (K, M, B, T, Q), rounded down.
    /// </summary>
    public static string GetStaticLengthCureency(float val, int numLen)
    {
        var culture = CultureInfo.InvariantCulture;
        string general = val.ToString(culture);
        if (val < 1000f || numLen > 10)
        {
            return general;
        }
        var bounds = s_bands[numLen <= 2 ? 0 : (numLen - 1) / 2];
        if (numLen > 2 && Below(val, bounds[0]))
        {
            return val.ToString("N0", culture);
        }
        for (int i = 0; i < s_letters.Length; i++)
        {
            if (Below(val, bounds[i + 1]))
            {
                double units = Math.Floor(val / s_units[i]);
                string number = numLen <= 2 ? string.Format(culture, "{0:N0}", units) : units.ToString("F0", culture);
                return number + s_letters[i];
            }
        }
        return general;
    }

    static bool Below(float val, double bound) => bound >= 1e20 ? val < bound : val < (float)bound;
}
