namespace Platform.Web;

/// <summary>
/// The one HTTP connection pool behind every web request. It never follows redirects itself (the
/// requests do, up to their own limit) and has no time-out of its own (each request sets one);
/// certificates are checked as the platform checks them.
/// </summary>
internal static class WebTransport
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
