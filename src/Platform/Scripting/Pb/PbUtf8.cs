using System.Text;

namespace Platform.Scripting.Pb;

/// <summary>Looks names that arrive as Lua string bytes up in string-keyed tables without making a string.</summary>
internal static class PbUtf8
{
    // Type and enum value names are short; longer ones (rare) take the allocating path.
    const int StackChars = 256;

    public static bool TryGetValue<TValue>(
        Dictionary<string, TValue>.AlternateLookup<ReadOnlySpan<char>> lookup,
        ReadOnlySpan<byte> utf8,
        out TValue value)
    {
        if (utf8.Length <= StackChars)
        {
            Span<char> chars = stackalloc char[StackChars];
            int n = Encoding.UTF8.GetChars(utf8, chars);
            return lookup.TryGetValue(chars[..n], out value!);
        }
        return lookup.TryGetValue(Encoding.UTF8.GetString(utf8), out value!);
    }
}
