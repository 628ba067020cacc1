using Platform.Scripting;

namespace Platform.Services;

/// <summary>
/// A short link request as the service answers it: pending, then cancelled, failed (with the
/// error's description) or done (the short link and the service's warnings). Changes only on the
/// main thread.
/// </summary>
[ScriptVisible]
public sealed class ShortLinkRequest
{
    static readonly string[] s_none = [];

    public bool IsCompleted { get; private set; }

    public bool IsCanceled { get; private set; }

    public bool IsFaulted => Error.Length > 0;

    /// <summary>The short link once done, else "".</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>The failure's description once failed, else "".</summary>
    public string Error { get; private set; } = string.Empty;

    public string[] Warnings { get; private set; } = s_none;

    internal void Cancel()
    {
        IsCompleted = true;
        IsCanceled = true;
    }

    internal void Fail(string error)
    {
        IsCompleted = true;
        Error = string.IsNullOrEmpty(error) ? "The short link request failed." : error;
    }

    internal void Finish(string url, string[] warnings)
    {
        IsCompleted = true;
        Url = url;
        Warnings = warnings;
    }
}
