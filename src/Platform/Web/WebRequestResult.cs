namespace Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No usable answer: the host could not be reached, the time-out passed, the request was aborted, or the reply passed a bound of <see cref="WebLimits"/>.</summary>
    ConnectionError = 2,

    /// <summary>An answer whose status is 400 or above.</summary>
    ProtocolError = 3,
}
