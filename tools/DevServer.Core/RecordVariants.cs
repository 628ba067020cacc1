namespace DevServer.Core;

/// <summary>
/// The hot-update records the development server can answer, by name, so a run or a test picks the
/// road it wants to see: the content as shipped, newer content (optional or required), a newer app
/// (required or optional), or one of the broken bodies the app must survive.
/// </summary>
public static class RecordVariants
{
    /// <summary>The record when none is named: the app and content as the sample ships them.</summary>
    public const string Shipped = "shipped";

    /// <summary>The names <see cref="TryCreate"/> knows, in the order the usage lists them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [Shipped, "newer-content", "required-content", "new-app", "optional-app", "empty", "null", "malformed", "wrong-type"];

    /// <summary>
    /// The record body called <paramref name="name"/>, its addresses on <paramref name="baseUrl"/>
    /// and its content address <paramref name="contentUrl"/> when a content server runs; false for
    /// an unknown name.
    /// </summary>
    public static bool TryCreate(string name, string baseUrl, string? contentUrl, out string body)
    {
        body = name switch
        {
            Shipped => HttpEndpoints.DefaultHotUpdateRecord(baseUrl, contentUrl),
            "newer-content" => HttpEndpoints.HotUpdateRecord(baseUrl, "1.0.0", "1.0.0", 0, 2, contentUrl),
            "required-content" => HttpEndpoints.HotUpdateRecord(baseUrl, "1.0.0", "1.0.0", 2, 2, contentUrl),
            "new-app" => HttpEndpoints.HotUpdateRecord(baseUrl, "2.0.0", "2.0.0", 0, 1, contentUrl),
            "optional-app" => HttpEndpoints.HotUpdateRecord(baseUrl, "1.0.0", "1.1.0", 0, 1, contentUrl),
            "empty" => HttpEndpoints.EmptyRecord,
            "null" => HttpEndpoints.NullRecord,
            "malformed" => HttpEndpoints.MalformedRecord,
            "wrong-type" => HttpEndpoints.WrongTypeRecord,
            _ => null!,
        };
        return body is not null;
    }
}
