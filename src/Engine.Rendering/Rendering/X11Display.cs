using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib crashes the process when
/// its window system fails to start, where we want a clear error instead. The check's connection
/// stays open until the window is made (dispose it then): an X server with no client left resets,
/// and a window system connecting during that reset fails.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private nint display;

    private X11Display(nint display) => this.display = display;

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    public static X11Display? EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new WindowUnavailableException("No X display: DISPLAY is not set. Run headless, or start one (e.g. Xvfb :99 and DISPLAY=:99).");
        nint connection;
        try { connection = XOpenDisplay(0); }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException("The X11 client library (libX11.so.6) is not installed.");
        }
        if (connection == 0) throw new WindowUnavailableException($"Cannot connect to the X display '{name}'.");
        return new X11Display(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
