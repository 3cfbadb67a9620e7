using Amazon.Runtime;

namespace Engine.Storage;

/// <summary>The S3 client's HTTP clients, with a limit on making the connection; the store itself watches for silence after that.</summary>
internal sealed class ConnectTimeoutHttpClientFactory(TimeSpan connectTimeout) : HttpClientFactory
{
    public override HttpClient CreateHttpClient(IClientConfig clientConfig) =>
        new(new SocketsHttpHandler { ConnectTimeout = connectTimeout, AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
}
