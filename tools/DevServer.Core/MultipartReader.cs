using System.Text;

namespace DevServer.Core;

/// <summary>Splits a multipart body at its boundary, as the wire carries it (no decoding of the sections).</summary>
public static class MultipartReader
{
    /// <summary>The boundary parameter of a multipart content type, unquoted; none when absent.</summary>
    public static string? Boundary(string? contentType)
    {
        if (contentType is null)
        {
            return null;
        }
        var parts = contentType.Split(';');
        for (int i = 1; i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            if (part.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase))
            {
                return part["boundary=".Length..].Trim('"');
            }
        }
        return null;
    }

    /// <exception cref="FormatException">The body is not a multipart body with that boundary.</exception>
    public static List<MultipartSection> Read(byte[] body, string boundary)
    {
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var sections = new List<MultipartSection>();
        int at = IndexOf(body, delimiter, 0);
        if (at < 0)
        {
            throw new FormatException("no boundary in the body");
        }
        at += delimiter.Length;
        while (true)
        {
            if (at + 2 <= body.Length && body[at] == '-' && body[at + 1] == '-')
            {
                return sections;
            }
            at = SkipLineEnd(body, at);
            int next = IndexOf(body, delimiter, at);
            if (next < 0)
            {
                throw new FormatException("the last section has no closing boundary");
            }
            // The CRLF before a delimiter belongs to the delimiter.
            int end = next >= 2 && body[next - 2] == '\r' && body[next - 1] == '\n' ? next - 2 : next;
            sections.Add(ReadSection(body, at, end));
            at = next + delimiter.Length;
        }
    }

    static MultipartSection ReadSection(byte[] body, int start, int end)
    {
        var headers = new List<KeyValuePair<string, string>>();
        int at = start;
        while (true)
        {
            int lineEnd = IndexOf(body, "\r\n"u8.ToArray(), at);
            if (lineEnd < 0 || lineEnd > end)
            {
                throw new FormatException("a section's headers do not end");
            }
            if (lineEnd == at)
            {
                at += 2;
                break;
            }
            var line = Encoding.UTF8.GetString(body, at, lineEnd - at);
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
            }
            at = lineEnd + 2;
        }
        return new MultipartSection(headers, body.AsSpan(at, Math.Max(0, end - at)).ToArray());
    }

    static int SkipLineEnd(byte[] body, int at)
    {
        if (at + 1 < body.Length && body[at] == '\r' && body[at + 1] == '\n')
        {
            return at + 2;
        }
        return at;
    }

    static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        int found = haystack.AsSpan(from).IndexOf(needle);
        return found < 0 ? -1 : from + found;
    }
}
