namespace Engine.Net;

/// <summary>The one HTTP client of the process: sockets are pooled and reused across requests.</summary>
public static class SharedHttp
{
    /// <summary>How long a request may take in all; a hung server must not hold a caller for ever.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout,
    };
}
