namespace Host.Net;

/// <summary>The first value of a notice on the scripts' TCP entry that is not a packet: (code, second value, text).</summary>
public static class SocketNotifyCode
{
    /// <summary>The TCP connection ended or failed: (60002, 0, "Disconnect").</summary>
    public const int TcpError = 60002;

    /// <summary>The app came back from a pause: (60003, 0, seconds paused).</summary>
    public const int Resumed = 60003;

    /// <summary>The app was paused: (60004, 0, the time of the pause).</summary>
    public const int Paused = 60004;

    /// <summary>An HTTP error event: (60005, the request id or address, the error text).</summary>
    public const int HttpError = 60005;

    /// <summary>The network check's result: (60006, 0, its JSON).</summary>
    public const int NetDetection = 60006;
}
