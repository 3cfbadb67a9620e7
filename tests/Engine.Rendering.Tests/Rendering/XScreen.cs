using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

/// <summary>
/// The X display as its user sees it: pixels read back from the screen, another client drawing into
/// our window, and another window laid over ours and taken away again.
/// </summary>
internal sealed class XScreen : IDisposable
{
    private const ulong AllPlanes = ~0UL;
    private const int ZPixmap = 2;

    private readonly nint display;

    public XScreen(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"Cannot connect to {displayName} to look at it.");
    }

    /// <summary>The colour on screen at (x, y).</summary>
    public (int R, int G, int B) Pixel(int x, int y)
    {
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, AllPlanes, ZPixmap);
        if (image == 0) throw new InvalidOperationException("The X server gave no image.");
        try
        {
            // A 24-bit screen keeps a pixel as 0x00RRGGBB in 32 bits.
            var pixel = (uint)Marshal.ReadInt32(Marshal.ReadIntPtr(image, 16));
            return ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>Fills a rectangle of every shown top-level window (the test display holds only ours) with a colour, as a stray client could.</summary>
    public void Scribble(int x, int y, int width, int height, uint rgb)
    {
        foreach (var window in TopLevelWindows().Where(Shown))
        {
            var gc = XCreateGC(display, window, 0, 0);
            XSetForeground(display, gc, rgb);
            XFillRectangle(display, window, gc, x, y, (uint)width, (uint)height);
            XFreeGC(display, gc);
        }
        XSync(display, 0);
    }

    /// <summary>Lays a window of another client over the screen there; disposing it takes it away, which exposes what lay under it.</summary>
    public IDisposable Cover(int x, int y, int width, int height)
    {
        var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, 0, 0, 0xFFFFFF);
        XMapRaised(display, window);
        XSync(display, 0);
        return new Removal(() =>
        {
            XDestroyWindow(display, window);
            XSync(display, 0);
        });
    }

    public void Dispose() => XCloseDisplay(display);

    private List<nuint> TopLevelWindows()
    {
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            return Enumerable.Range(0, (int)count).Select(i => (nuint)Marshal.ReadInt64(children, i * 8)).ToList();
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    /// <summary>A window that shows pixels and is mapped (not the toolkit's hidden helpers).</summary>
    private bool Shown(nuint window)
    {
        const int InputOutput = 1, IsViewable = 2;
        var attributes = new byte[256]; // XWindowAttributes
        if (XGetWindowAttributes(display, window, attributes) == 0) return false;
        return BitConverter.ToInt32(attributes, 40) == InputOutput && BitConverter.ToInt32(attributes, 92) == IsViewable;
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        public void Dispose() => remove();
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(nint display, nuint window, byte[] attributes);
    [DllImport("libX11.so.6")] private static extern nint XCreateGC(nint display, nuint drawable, nuint mask, nint values);
    [DllImport("libX11.so.6")] private static extern int XSetForeground(nint display, nint gc, nuint colour);
    [DllImport("libX11.so.6")] private static extern int XFillRectangle(nint display, nuint drawable, nint gc, int x, int y, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern int XFreeGC(nint display, nint gc);
    [DllImport("libX11.so.6")] private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [DllImport("libX11.so.6")] private static extern int XMapRaised(nint display, nuint window);
    [DllImport("libX11.so.6")] private static extern int XDestroyWindow(nint display, nuint window);
}
