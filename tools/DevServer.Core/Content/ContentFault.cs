using System.Globalization;

namespace DevServer.Core.Content;

/// <summary>A fault injected into the replies for one path of a <see cref="ContentServer"/>.</summary>
public sealed class ContentFault
{
    int _served;

    public ContentFault(ContentFaultKind kind)
    {
        Kind = kind;
    }

    public ContentFaultKind Kind { get; }

    /// <summary>Body bytes sent before a truncation or a stall.</summary>
    public long Bytes { get; init; }

    /// <summary>Requests that fail, for <see cref="ContentFaultKind.FailFirst"/>.</summary>
    public int Count { get; init; }

    /// <summary>The pace of <see cref="ContentFaultKind.Throttle"/>.</summary>
    public long BytesPerSecond { get; init; } = 64 * 1024;

    public static ContentFault NotFound() => new(ContentFaultKind.NotFound);

    public static ContentFault ServerError() => new(ContentFaultKind.ServerError);

    public static ContentFault Truncate(long bytes) => new(ContentFaultKind.Truncate) { Bytes = bytes };

    public static ContentFault Corrupt() => new(ContentFaultKind.Corrupt);

    public static ContentFault IgnoreRange() => new(ContentFaultKind.IgnoreRange);

    public static ContentFault FailFirst(int count) => new(ContentFaultKind.FailFirst) { Count = count };

    public static ContentFault Stall(long bytes = 0) => new(ContentFaultKind.Stall) { Bytes = bytes };

    public static ContentFault Throttle(long bytesPerSecond) => new(ContentFaultKind.Throttle) { BytesPerSecond = bytesPerSecond };

    /// <summary>
    /// A fault as a command line writes it: "notfound", "servererror", "corrupt", "ignorerange",
    /// "stall" or "stall:BYTES", "truncate:BYTES", "failfirst:COUNT", "throttle:BYTES_PER_SECOND".
    /// </summary>
    public static bool TryParse(string text, out ContentFault? fault)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(':', 2);
        long number = 0;
        bool hasNumber = parts.Length == 2;
        if (hasNumber && (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out number) || number > int.MaxValue))
        {
            fault = null;
            return false;
        }
        fault = (parts[0].ToLowerInvariant(), hasNumber) switch
        {
            ("notfound", false) => NotFound(),
            ("servererror", false) => ServerError(),
            ("corrupt", false) => Corrupt(),
            ("ignorerange", false) => IgnoreRange(),
            ("stall", _) => Stall(number),
            ("truncate", true) => Truncate(number),
            ("failfirst", true) => FailFirst((int)number),
            ("throttle", true) when number > 0 => Throttle(number),
            _ => null,
        };
        return fault is not null;
    }

    /// <summary>Counts one request; for <see cref="ContentFaultKind.FailFirst"/>, whether this one fails.</summary>
    internal bool TakeFailure() => Interlocked.Increment(ref _served) <= Count;

    public override string ToString() => Kind.ToString();
}
