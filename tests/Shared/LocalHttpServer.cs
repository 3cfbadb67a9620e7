using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>A small HTTP server on a free loopback port, answering each path with a set status and body.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> routes = new();

    public LocalHttpServer()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = Serve();
    }

    public string BaseUrl { get; }

    public string Answer(string path, int status, byte[]? body = null)
    {
        lock (routes) routes[path] = (status, body ?? []);
        return BaseUrl + path;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            (int Status, byte[] Body) route;
            lock (routes) route = routes.GetValueOrDefault(context.Request.Url!.AbsolutePath, (404, []));
            context.Response.StatusCode = route.Status;
            if (route.Body.Length > 0) await context.Response.OutputStream.WriteAsync(route.Body);
            context.Response.Close();
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
