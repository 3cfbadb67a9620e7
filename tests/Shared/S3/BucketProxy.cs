using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A small loopback proxy in front of an S3 endpoint that plays a bad bucket: one that takes requests
/// and never answers, one that goes silent after the first bytes of its answer, or one that answers
/// slowly. The behaviour is chosen per connection, when it is accepted.
/// </summary>
public sealed class BucketProxy : IDisposable
{
    private const int Chunk = 512;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int upstreamPort;
    private readonly CancellationTokenSource closing = new();
    private readonly SemaphoreSlim requests = new(0);

    public BucketProxy(int upstreamPort)
    {
        this.upstreamPort = upstreamPort;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string ServiceUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Takes requests and never answers them.</summary>
    public bool Hang { get; set; }

    /// <summary>When set, passes on this many bytes of each answer and then goes silent.</summary>
    public long? SilentAfter { get; set; }

    /// <summary>When above 0, passes answers on at this many bytes per second.</summary>
    public int BytesPerSecond { get; set; }

    /// <summary>Waits until a connection has brought its first request (one connection each call); false after <paramref name="timeout"/>.</summary>
    public bool WaitForRequest(TimeSpan timeout) => requests.Wait(timeout);

    public void Dispose()
    {
        closing.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!closing.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(closing.Token); }
            catch (Exception) { return; }
            _ = Serve(client, Hang, SilentAfter, BytesPerSecond);
        }
    }

    private async Task Serve(TcpClient client, bool hang, long? silentAfter, int bytesPerSecond)
    {
        using (client)
        {
            var toClient = client.GetStream();
            try
            {
                if (hang)
                {
                    var buffer = new byte[Chunk];
                    if (await toClient.ReadAsync(buffer, closing.Token) > 0) requests.Release();
                    while (await toClient.ReadAsync(buffer, closing.Token) > 0) { }
                    return;
                }
                using var upstream = new TcpClient();
                await upstream.ConnectAsync(IPAddress.Loopback, upstreamPort, closing.Token);
                var toUpstream = upstream.GetStream();
                var requestsIn = CountRequests(toClient, toUpstream);
                await Answer(toUpstream, toClient, silentAfter, bytesPerSecond);
                await requestsIn;
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client or the test closed the connection.
            }
        }
    }

    private async Task CountRequests(NetworkStream from, NetworkStream to)
    {
        var buffer = new byte[1 << 16];
        int read;
        var first = true;
        while ((read = await from.ReadAsync(buffer, closing.Token)) > 0)
        {
            if (first) requests.Release();
            first = false;
            await to.WriteAsync(buffer.AsMemory(0, read), closing.Token);
        }
        to.Socket.Shutdown(SocketShutdown.Send);
    }

    private async Task Answer(NetworkStream from, NetworkStream to, long? silentAfter, int bytesPerSecond)
    {
        var buffer = new byte[bytesPerSecond > 0 ? Chunk : 1 << 16];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        int read;
        while ((read = await from.ReadAsync(buffer, closing.Token)) > 0)
        {
            if (silentAfter is { } limit && sent + read >= limit)
            {
                await to.WriteAsync(buffer.AsMemory(0, (int)(limit - sent)), closing.Token);
                await Task.Delay(Timeout.Infinite, closing.Token);
            }
            await to.WriteAsync(buffer.AsMemory(0, read), closing.Token);
            sent += read;
            if (bytesPerSecond > 0)
            {
                var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, closing.Token);
            }
        }
    }
}
