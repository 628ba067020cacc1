namespace ContentFuzz;

/// <summary>
/// Values that break readers more often than random ones: the edges of the integer widths, sizes a
/// reader might allocate from, and JSON fragments of every kind that a reader may not expect where
/// it finds them.
/// </summary>
public static class Interesting
{
    public static readonly long[] Numbers =
    [
        0, 1, -1, 2, 16, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 1 << 20, 1 << 24,
        0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 2_000_000_000, 3_000_000_000, long.MaxValue, long.MinValue,
    ];

    public static readonly string[] JsonFragments =
    [
        "-4", "0", "-1", "1", "2", "5", "31", "32", "2147483647", "2147483648", "-2147483649",
        "9223372036854775807", "9223372036854775808", "2000000000", "3000000000", "1e309", "-1e309",
        "1e39", "1.5", "-0", "\"\"", "\"x\"", "\"UI\"", "\"../../x\"", "\"/abs\"", "\"a\\u0000b\"",
        "\"Assets/a.txt\"", "\"#12345678901\"", "\"#GG\"", "\"#FFF\"", "\"Sliced\"", "\"99\"", "\"A, B\"",
        "null", "true", "false", "[]", "{}", "[2]", "[[]]", "[1,2,3,4,5]", "[\"a\"]", "{\"ref\":\"\"}",
        "{\"ref\":5}", "{\"ref\":\"Missing\",\"type\":\"Label\"}", "{\"component\":\"Label\"}",
        "{\"component\":5}", "{\"component\":\"Camera\",\"depth\":\"x\"}", "\"Default\"",
    ];

    /// <summary>A deeply nested value: arrays, objects, or node children, by <paramref name="shape"/>.</summary>
    public static string Nest(int shape, int depth)
    {
        var (open, inner, close) = (shape % 3) switch
        {
            0 => ("[", "0", "]"),
            1 => ("{\"a\":", "0", "}"),
            _ => ("{\"children\":[", "{}", "]}"),
        };
        var text = new System.Text.StringBuilder(depth * (open.Length + close.Length) + inner.Length);
        for (int i = 0; i < depth; i++)
        {
            text.Append(open);
        }
        text.Append(inner);
        for (int i = 0; i < depth; i++)
        {
            text.Append(close);
        }
        return text.ToString();
    }
}
