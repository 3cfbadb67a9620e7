/*
 * Acts as a second X client beside the window under test, over its own Xlib connection opened in
 * the constructor and closed by Dispose. Input methods queue one fake XTest event and hand the
 * result to Send, which throws on refusal and flushes. Nothing here waits for the window to react,
 * so callers must keep it running until the effect shows.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

/// <summary>
/// What a user does on an X display, made real: pointer, wheel and key events through the XTest
/// extension, and resizing the top-level window as a window manager would.
/// </summary>
internal sealed class XDesktopUser : IDisposable
{
    /// <summary>
    /// X reports the wheel as buttons, so one notch is a press and release of button 4 or 5.
    /// </summary>
    public const int LeftButton = 1, RightButton = 3, WheelUp = 4, WheelDown = 5;

    private readonly nint display;

    public XDesktopUser(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"Cannot connect to {displayName} to send input.");
    }

    /// <summary>
    /// Screen -1 means the one the pointer is on; x and y are absolute positions there, not offsets
    /// from a window.
    /// </summary>
    public void MoveTo(int x, int y) => Send(XTestFakeMotionEvent(display, -1, x, y, 0));

    public void Button(int button, bool down) => Send(XTestFakeButtonEvent(display, (uint)button, down ? 1 : 0, 0));

    /// <summary>
    /// XTest takes keycodes, so the keysym is translated first. No modifier is added: a shifted
    /// symbol needs its Shift pressed by a separate call.
    /// </summary>
    public void Key(uint keysym, bool down) => Send(XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0));

    /// <summary>Resizes every top-level window; the test display only holds ours.</summary>
    public void ResizeWindows(int width, int height)
    {
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            // The list holds window ids of C type unsigned long, 8 bytes each on 64-bit Linux,
            // hence the stride of 8.
            for (var i = 0; i < count; i++) XResizeWindow(display, (nuint)Marshal.ReadInt64(children, i * 8), (uint)width, (uint)height);
        }
        finally
        {
            // Xlib allocates the list and the caller must free it; the pointer is null when there
            // are no children.
            if (children != 0) XFree(children);
        }
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    private void Send(int accepted)
    {
        // XTest calls return zero on failure. On success the event may still sit in Xlib's buffer,
        // and the flush sends it.
        if (accepted == 0) throw new InvalidOperationException("The X server refused a fake input event.");
        XFlush(display);
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(nint display, nuint window, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
