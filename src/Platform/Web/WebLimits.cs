namespace Platform.Web;

/// <summary>
/// The bounds every web request keeps, whatever the server sends or however many requests are
/// made: how large a reply body may grow in memory, how many connections one server gets, and
/// how many requests run at once (the rest wait, in the order they were sent). Not visible to the
/// scripts: a script cannot lift a bound. Set on the main thread, read when a request starts.
/// </summary>
public static class WebLimits
{
    /// <summary>64 MiB: far above any reply a script handles, far below what would hurt the app.</summary>
    public const long DefaultMaxBodyBytes = 64L << 20;

    public const int DefaultMaxConnectionsPerServer = 16;

    /// <summary>
    /// With at most 16 connections to one server, 64 running requests leave most of the usual
    /// 1,024 open files of a desktop session to the rest of the app.
    /// </summary>
    public const int DefaultMaxRunningRequests = 64;

    static long s_maxBodyBytes = DefaultMaxBodyBytes;
    static int s_maxConnectionsPerServer = DefaultMaxConnectionsPerServer;
    static int s_maxRunningRequests = DefaultMaxRunningRequests;

    /// <summary>Bytes a reply body may have; a request whose reply is longer (or announces more) ends with an error.</summary>
    public static long MaxBodyBytes
    {
        get => Interlocked.Read(ref s_maxBodyBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Interlocked.Exchange(ref s_maxBodyBytes, value);
        }
    }

    /// <summary>Connections open to one server (scheme, host and port) at once; requests beyond them wait for one to be free.</summary>
    public static int MaxConnectionsPerServer
    {
        get => Volatile.Read(ref s_maxConnectionsPerServer);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Volatile.Write(ref s_maxConnectionsPerServer, value);
        }
    }

    /// <summary>Requests running at once, the blocking ones included; later ones wait in the order they were sent.</summary>
    public static int MaxRunningRequests
    {
        get => Volatile.Read(ref s_maxRunningRequests);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Volatile.Write(ref s_maxRunningRequests, value);
            WebTransport.Gate.Pump();
        }
    }

    /// <summary>Puts every bound back to its default.</summary>
    public static void Reset()
    {
        MaxBodyBytes = DefaultMaxBodyBytes;
        MaxConnectionsPerServer = DefaultMaxConnectionsPerServer;
        MaxRunningRequests = DefaultMaxRunningRequests;
    }
}
