using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A small HTTP server on a free loopback port, answering each path with a set status and body; a
/// body can be held part way until the test lets it go on, so a transfer can be seen in flight.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Dictionary<string, (int Status, byte[] Body)> routes = new();
    private readonly Dictionary<string, (int SplitAt, SemaphoreSlim Gate)> holds = new();

    public LocalHttpServer()
    {
        // A free port can be taken by another test between the probe and the listener's start: then try another.
        for (var attempt = 1; ; attempt++)
        {
            BaseUrl = $"http://127.0.0.1:{FreePort()}";
            listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
        _ = Serve();
    }

    public string BaseUrl { get; }

    public string Answer(string path, int status, byte[]? body = null)
    {
        lock (routes) routes[path] = (status, body ?? []);
        return BaseUrl + path;
    }

    /// <summary>
    /// Answers <paramref name="path"/> with 200 and <paramref name="body"/>, sending the first <paramref name="splitAt"/> bytes
    /// at once and the rest once <paramref name="gate"/> is released. At 0 the whole answer waits, headers too (a HEAD as well).
    /// </summary>
    public string AnswerHeld(string path, byte[] body, int splitAt, SemaphoreSlim gate)
    {
        lock (routes)
        {
            routes[path] = (200, body);
            holds[path] = (splitAt, gate);
        }
        return BaseUrl + path;
    }

    // Close alone: after a Stop it would bind the port once more to remove it, and another test may hold it by then.
    public void Dispose() => listener.Close();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            (int Status, byte[] Body) route;
            (int SplitAt, SemaphoreSlim Gate) hold;
            var path = context.Request.Url!.AbsolutePath;
            lock (routes)
            {
                route = routes.GetValueOrDefault(path, (404, []));
                hold = holds.GetValueOrDefault(path, (route.Body.Length, null!));
            }
            _ = Respond(context, route.Status, route.Body, hold.SplitAt, hold.Gate);
        }
    }

    private static async Task Respond(HttpListenerContext context, int status, byte[] body, int splitAt, SemaphoreSlim? gate)
    {
        try
        {
            var heldWhole = gate != null && splitAt == 0;
            if (heldWhole) await gate!.WaitAsync();
            context.Response.StatusCode = status;
            if (body.Length > 0) context.Response.ContentLength64 = body.Length;
            if (body.Length > 0 && context.Request.HttpMethod != "HEAD")
            {
                await context.Response.OutputStream.WriteAsync(body.AsMemory(0, splitAt));
                await context.Response.OutputStream.FlushAsync();
                if (gate != null && !heldWhole) await gate.WaitAsync();
                await context.Response.OutputStream.WriteAsync(body.AsMemory(splitAt));
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away or the server stopped.
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
