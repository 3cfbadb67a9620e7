using System.Net.Sockets;

namespace PuzzleAr.Tests.Shell;

/// <summary>
/// An X display that answers its first client (handing it on to a real display) and hangs up on
/// every later one: a display that is going away, or not quite up yet, between two connections.
/// </summary>
internal sealed class OneClientDisplay : IDisposable
{
    private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly string socketPath;
    private readonly string realSocket;
    private readonly List<Socket> open = new();

    public OneClientDisplay(string realDisplay)
    {
        realSocket = "/tmp/.X11-unix/X" + realDisplay.TrimStart(':');
        var number = Random.Shared.Next(30001, 60000);
        while (File.Exists("/tmp/.X11-unix/X" + number)) number++;
        Name = ":" + number;
        socketPath = "/tmp/.X11-unix/X" + number;
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        listener.Listen(8);
        new Thread(Serve) { IsBackground = true, Name = "one-client display" }.Start();
    }

    public string Name { get; }

    private void Serve()
    {
        var clients = 0;
        try
        {
            while (true)
            {
                var client = listener.Accept();
                if (++clients > 1)
                {
                    client.Dispose();
                    continue;
                }
                var real = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                real.Connect(new UnixDomainSocketEndPoint(realSocket));
                lock (open) open.AddRange([client, real]);
                Pump(client, real);
                Pump(real, client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Disposed: the display is gone.
        }
    }

    private static void Pump(Socket from, Socket to) => new Thread(() =>
    {
        var buffer = new byte[65536];
        try
        {
            int read;
            while ((read = from.Receive(buffer)) > 0) to.Send(buffer, read, SocketFlags.None);
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // One side hung up.
        }
    }) { IsBackground = true }.Start();

    public void Dispose()
    {
        listener.Dispose();
        lock (open) foreach (var socket in open) socket.Dispose();
        File.Delete(socketPath);
    }
}
