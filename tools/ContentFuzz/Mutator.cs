using System.Buffers.Binary;
using System.Text;

namespace ContentFuzz;

/// <summary>
/// Applies <see cref="Mutation"/>s: byte edits for any input (bit flips, edge numbers of every
/// width, deletions, insertions, duplicated chunks, truncation) and token edits for JSON text
/// (a token replaced by a fragment of another kind, deleted, repeated, swapped, nested deeply, or
/// padded), which reach the parser's later stages that byte noise rarely gets past.
/// </summary>
public static class Mutator
{
    public const int ByteKinds = 8;
    public const int JsonKinds = 7;

    public static byte[] ApplyBytes(byte[] input, ReadOnlySpan<Mutation> mutations)
    {
        var bytes = new List<byte>(input);
        foreach (var m in mutations)
        {
            ApplyByte(bytes, m);
        }
        return bytes.ToArray();
    }

    public static byte[] ApplyJson(byte[] input, ReadOnlySpan<Mutation> mutations)
    {
        var bytes = input;
        foreach (var m in mutations)
        {
            bytes = ApplyJson(bytes, m);
        }
        return bytes;
    }

    static void ApplyByte(List<byte> bytes, Mutation m)
    {
        int where = bytes.Count == 0 ? 0 : Index(m.Where, bytes.Count);
        switch (Index(m.Kind, ByteKinds))
        {
            case 0 when bytes.Count > 0:
                bytes[where] ^= (byte)(1 << (m.Value & 7));
                break;
            case 1 when bytes.Count > 0:
                bytes[where] = (byte)m.Value;
                break;
            case 2 when bytes.Count > 0:
            {
                int width = 1 << Index(m.Size, 4);
                long value = Interesting.Numbers[Index(m.Value, Interesting.Numbers.Length)];
                Span<byte> field = stackalloc byte[8];
                BinaryPrimitives.WriteInt64LittleEndian(field, value);
                for (int i = 0; i < width && where + i < bytes.Count; i++)
                {
                    bytes[where + i] = field[i];
                }
                break;
            }
            case 3 when bytes.Count > 0:
                bytes.RemoveRange(where, Math.Min(Index(m.Size, 64) + 1, bytes.Count - where));
                break;
            case 4:
                bytes.InsertRange(where, Enumerable.Repeat((byte)m.Value, Index(m.Size, 64) + 1));
                break;
            case 5 when bytes.Count > 0:
            {
                int length = Math.Min(Index(m.Size, 256) + 1, bytes.Count - where);
                var chunk = bytes.GetRange(where, length);
                bytes.InsertRange(Index(m.Value, bytes.Count), chunk);
                break;
            }
            case 6 when bytes.Count > 0:
                bytes.RemoveRange(where, bytes.Count - where);
                break;
            case 7 when bytes.Count > 0:
                bytes[where] = (byte)(bytes[where] + (m.Value % 35) - 17);
                break;
        }
    }

    static byte[] ApplyJson(byte[] input, Mutation m)
    {
        var tokens = Tokens(input);
        int kind = Index(m.Kind, JsonKinds);
        if (tokens.Count == 0 || kind == 5)
        {
            return ApplyBytes(input, [m with { Kind = m.Size }]);
        }
        var (start, length) = tokens[Index(m.Where, tokens.Count)];
        string? replacement = kind switch
        {
            0 => Interesting.JsonFragments[Index(m.Value, Interesting.JsonFragments.Length)],
            1 => string.Empty,
            2 => Encoding.UTF8.GetString(input, start, length) + "," + Encoding.UTF8.GetString(input, start, length),
            3 => Interesting.Nest(Index(m.Value, 3), 1 + Index(m.Size, 200)),
            6 => Encoding.UTF8.GetString(input, start, length) + new string(' ', Index(m.Size, 4096) * 256),
            _ => null,
        };
        if (replacement is not null)
        {
            return Splice(input, start, length, Encoding.UTF8.GetBytes(replacement));
        }
        // Swap two tokens: the later one first, so the earlier one's position still holds.
        var (otherStart, otherLength) = tokens[Index(m.Value, tokens.Count)];
        if (otherStart == start)
        {
            return input;
        }
        var (a, b) = otherStart < start ? ((otherStart, otherLength), (start, length)) : ((start, length), (otherStart, otherLength));
        var first = input.AsSpan(a.Item1, a.Item2).ToArray();
        var second = input.AsSpan(b.Item1, b.Item2).ToArray();
        var swapped = Splice(input, b.Item1, b.Item2, first);
        return Splice(swapped, a.Item1, a.Item2, second);
    }

    static byte[] Splice(byte[] input, int start, int length, byte[] replacement)
    {
        var result = new byte[input.Length - length + replacement.Length];
        input.AsSpan(0, start).CopyTo(result);
        replacement.CopyTo(result, start);
        input.AsSpan(start + length).CopyTo(result.AsSpan(start + replacement.Length));
        return result;
    }

    /// <summary>The JSON tokens of a text: strings, numbers and literals, and single structural characters.</summary>
    static List<(int Start, int Length)> Tokens(byte[] text)
    {
        var tokens = new List<(int, int)>();
        int i = 0;
        while (i < text.Length)
        {
            byte c = text[i];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                i++;
                continue;
            }
            int start = i;
            if (c == '"')
            {
                i++;
                while (i < text.Length && text[i] != '"')
                {
                    i += text[i] == '\\' ? 2 : 1;
                }
                i = Math.Min(i + 1, text.Length);
            }
            else if (c is (byte)'{' or (byte)'}' or (byte)'[' or (byte)']' or (byte)':' or (byte)',')
            {
                i++;
            }
            else
            {
                while (i < text.Length && text[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'{' or (byte)'}' or (byte)'[' or (byte)']' or (byte)':' or (byte)',' or (byte)'"'))
                {
                    i++;
                }
            }
            tokens.Add((start, i - start));
        }
        return tokens;
    }

    static int Index(int draw, int count) => (int)((uint)draw % (uint)count);
}
