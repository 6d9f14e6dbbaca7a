namespace Brisle.Platform.Web;

/// <summary>
/// The one HTTP client every web attempt of the process goes through, so connections are pooled.
/// Its own timeout is off (each attempt cancels itself), it keeps no cookies (a request carries exactly the
/// headers it was given), it does not decompress (the caller sees the body as sent), and it validates
/// server certificates the standard way: there is deliberately no switch to accept any certificate.
/// </summary>
public static class SharedHttp
{
    /// <summary>Connections idle longer than this are closed rather than reused.</summary>
    public static readonly TimeSpan PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30);

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionIdleTimeout = PooledConnectionIdleTimeout,
        UseProxy = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
