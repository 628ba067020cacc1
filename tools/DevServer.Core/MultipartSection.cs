namespace DevServer.Core;

/// <summary>One section of a multipart body: its own headers and its content bytes.</summary>
public sealed class MultipartSection
{
    internal MultipartSection(IReadOnlyList<KeyValuePair<string, string>> headers, byte[] content)
    {
        Headers = headers;
        Content = content;
    }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    public byte[] Content { get; }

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

    /// <summary>A parameter of the Content-Disposition ("name", "filename"), unquoted; none when absent.</summary>
    public string? DispositionParameter(string parameter)
    {
        var disposition = Header("Content-Disposition");
        if (disposition is null)
        {
            return null;
        }
        var parts = disposition.Split(';');
        for (int i = 1; i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && string.Equals(part[..eq], parameter, StringComparison.OrdinalIgnoreCase))
            {
                return part[(eq + 1)..].Trim('"');
            }
        }
        return null;
    }
}
