namespace DevServer.Core;

/// <summary>One request as the server read it: the request target exactly as sent, the headers with their names' casing, the body with any chunking undone.</summary>
public sealed class HttpRequestData
{
    internal HttpRequestData(int connection, string method, string target, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body)
    {
        Connection = connection;
        Method = method;
        Target = target;
        Headers = headers;
        Body = body;
        int q = target.IndexOf('?', StringComparison.Ordinal);
        Path = q < 0 ? target : target[..q];
        RawQuery = q < 0 ? null : target[(q + 1)..];
        Query = HttpServer.ParseQuery(RawQuery);
    }

    /// <summary>0-based number of the connection it came on, in accept order.</summary>
    public int Connection { get; }

    public string Method { get; }

    /// <summary>Path and query exactly as the request line carried them.</summary>
    public string Target { get; }

    public string Path { get; }

    /// <summary>The text after "?", none when the target has no "?".</summary>
    public string? RawQuery { get; }

    /// <summary>The query's arguments, unescaped; a repeated key keeps its first value.</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    public byte[] Body { get; }

    /// <summary>The first header of that name, compared without regard to letter case.</summary>
    public string? Header(string name)
    {
        for (int i = 0; i < Headers.Count; i++)
        {
            if (string.Equals(Headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return Headers[i].Value;
            }
        }
        return null;
    }
}
