using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Our own connection to our window, beside raylib's. It ends raylib's wait for window events from
/// any thread: a client message sent to the window lands in the window's event queue, which is what
/// the wait watches. And it hears when the window's pixels on screen were lost (another window lay
/// over them), so the whole frame is shown again. The window is found by the process id its toolkit
/// declares on it.
/// </summary>
internal sealed partial class X11WindowLink : IDisposable
{
    private const int ClientMessage = 33, Expose = 12;
    private const nint ExposureMask = 1 << 15;
    private const nuint Cardinal = 6;

    private readonly object gate = new();
    private readonly nuint window;
    private readonly nuint messageType;
    private nint display;

    private X11WindowLink(nint display, nuint window, nuint messageType)
    {
        this.display = display;
        this.window = window;
        this.messageType = messageType;
    }

    /// <summary>A link to this process's window on the current display, or null when none is found.</summary>
    public static X11WindowLink? ForThisProcess()
    {
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        var pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        var found = pidAtom == 0 ? 0 : Find(display, XDefaultRootWindow(display), pidAtom, Environment.ProcessId);
        if (found == 0)
        {
            XCloseDisplay(display);
            return null;
        }
        XSelectInput(display, found, ExposureMask);
        XFlush(display);
        return new X11WindowLink(display, found, XInternAtom(display, "PUZZLEAR_WAKE", onlyIfExists: 0));
    }

    /// <summary>Whether part of the window was exposed since the last call: what it showed there is gone. UI thread.</summary>
    public bool TakeExposed()
    {
        lock (gate)
        {
            if (display == 0) return true;
            var exposed = false;
            Span<byte> xEvent = stackalloc byte[192];
            while (XPending(display) > 0)
            {
                XNextEvent(display, ref xEvent[0]);
                exposed |= BitConverter.ToInt32(xEvent) == Expose;
            }
            return exposed;
        }
    }

    public void Wake()
    {
        lock (gate)
        {
            if (display == 0) return;
            var message = new ClientMessageEvent { Type = ClientMessage, Display = display, Window = window, MessageType = messageType, Format = 32 };
            XSendEvent(display, window, propagate: 0, eventMask: 0, ref message);
            XFlush(display);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (display == 0) return;
            XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>Depth first below <paramref name="parent"/>: window managers put top-level windows into frames of their own.</summary>
    private static nuint Find(nint display, nuint parent, nuint pidAtom, int pid)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadInt64(children, i * 8);
                if (DeclaredPid(display, child, pidAtom) == pid) return child;
                var below = Find(display, child, pidAtom, pid);
                if (below != 0) return below;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private static long DeclaredPid(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            // Format 32 properties come back as C longs.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    /// <summary>XClientMessageEvent inside the 192 bytes of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XSelectInput(nint display, nuint window, nint eventMask);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(nint display, ref byte xEvent);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport("libX11.so.6")] private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref ClientMessageEvent message);
}
