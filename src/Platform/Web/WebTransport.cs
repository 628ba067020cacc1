namespace Platform.Web;

/// <summary>
/// The one HTTP connection pool behind every web request, and the gate that bounds how many run at
/// once. The pool never follows redirects itself (the requests do, up to their own limit) and has
/// no time-out of its own (each request sets one); certificates are checked as the platform checks
/// them. It opens at most <see cref="WebLimits.MaxConnectionsPerServer"/> connections to one server;
/// requests beyond that wait in the pool for a free one, in the order they came.
/// </summary>
internal static class WebTransport
{
    static readonly object s_lock = new();
    static HttpClient? s_client;
    static int s_builtFor;

    public static readonly RequestGate Gate = new(static () => WebLimits.MaxRunningRequests);

    /// <summary>
    /// The pool for requests starting now. A pool's connection limit is fixed once it is used, so a
    /// changed limit brings a new pool; the old one is left to finish the requests it carries and to
    /// close its idle connections by itself.
    /// </summary>
    public static HttpClient Client
    {
        get
        {
            int perServer = WebLimits.MaxConnectionsPerServer;
            lock (s_lock)
            {
                if (s_client is null || s_builtFor != perServer)
                {
                    s_client = Build(perServer);
                    s_builtFor = perServer;
                }
                return s_client;
            }
        }
    }

    static HttpClient Build(int perServer) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxConnectionsPerServer = perServer,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
