using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib crashes the process when
/// its window system fails to start, where we want a clear error instead.
/// </summary>
internal static partial class X11Display
{
    public static void EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new WindowUnavailableException("No X display: DISPLAY is not set. Run headless, or start one (e.g. Xvfb :99 and DISPLAY=:99).");
        nint display;
        try { display = XOpenDisplay(0); }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException("The X11 client library (libX11.so.6) is not installed.");
        }
        if (display == 0) throw new WindowUnavailableException($"Cannot connect to the X display '{name}'.");
        XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
