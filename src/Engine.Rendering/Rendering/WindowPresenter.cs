using System.Runtime.InteropServices;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// Puts the drawn frame on screen. Where the driver can copy part of the back buffer onto the window
/// (GLX_MESA_copy_sub_buffer: Mesa's drivers, the software rasteriser among them), only the part
/// that changed is copied and the buffers are never swapped, so the back buffer keeps the whole last
/// frame. Elsewhere the buffers are swapped, and the back buffer holds nothing afterwards.
/// Needs the window's GL context current on the calling thread.
/// </summary>
internal sealed unsafe partial class WindowPresenter
{
    private readonly nint display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;

    private WindowPresenter(nint display, nuint drawable, nint copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copySubBuffer;
    }

    /// <summary>Only the changed part is shown, and the back buffer keeps what was drawn into it.</summary>
    public bool KeepsBackBuffer => copySubBuffer != null;

    public static WindowPresenter ForCurrentContext()
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        var copy = (nint)0;
        if (display != 0 && drawable != 0 && Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) is { } extensions &&
            extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            copy = glXGetProcAddressARB("glXCopySubBufferMESA");
        return new WindowPresenter(display, drawable, copy);
    }

    /// <summary>Shows <paramref name="area"/> (pixels, y down) of the back buffer, the rest of the window as it was.</summary>
    public void Show(Rect area, int windowHeight)
    {
        var left = (int)MathF.Floor(area.XMin);
        var top = (int)MathF.Floor(area.YMin);
        var right = (int)MathF.Ceiling(area.XMax);
        var bottom = (int)MathF.Ceiling(area.YMax);
        copySubBuffer(display, drawable, left, windowHeight - bottom, right - left, bottom - top);
    }

    /// <summary>Shows the whole back buffer by swapping the buffers.</summary>
    public void Swap() => glXSwapBuffers(display, drawable);

    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDisplay();
    [LibraryImport("libGL.so.1")] private static partial nuint glXGetCurrentDrawable();
    [LibraryImport("libGL.so.1")] private static partial nint glXQueryExtensionsString(nint display, int screen);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial nint glXGetProcAddressARB(string name);
    [LibraryImport("libGL.so.1")] private static partial void glXSwapBuffers(nint display, nuint drawable);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
}
