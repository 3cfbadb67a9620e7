using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The colour buffer the size of the window that frames are drawn into and then copied (resolved,
/// when multisampled) onto the window. It keeps the last frame, so a frame need only draw what
/// changed; and its samples per pixel can be chosen at any time, not only when the window is made.
/// </summary>
internal sealed partial class FrameTarget : IDisposable
{
    private const uint Renderbuffer = 0x8D41, Rgba8 = 0x8058;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    private uint framebuffer, colour;
    private int width, height;

    private FrameTarget(int samples) => Samples = samples;

    /// <summary>Samples per pixel; 0 for none.</summary>
    public int Samples { get; }

    /// <summary>A target with <paramref name="samples"/> per pixel (0 for none), or null when the driver cannot make one (logged).</summary>
    public static FrameTarget? Make(int samples, int width, int height)
    {
        var target = new FrameTarget(samples);
        if (target.Allocate(width, height)) return target;
        target.Dispose();
        Core.Log.Error(samples > 0
            ? $"Multisampling with {samples} samples is not available here; drawing without it."
            : "No frame buffer can be made here; every frame is drawn whole.");
        return null;
    }

    /// <summary>
    /// Draws from now on go into the target; <paramref name="fresh"/> when it was made anew (the window
    /// changed size), so that it holds no frame. False when that failed.
    /// </summary>
    public bool Begin(int windowWidth, int windowHeight, out bool fresh)
    {
        fresh = windowWidth != width || windowHeight != height;
        if (fresh && !Allocate(windowWidth, windowHeight)) return false;
        Rlgl.EnableFramebuffer(framebuffer);
        return true;
    }

    /// <summary>
    /// Copies the frame onto the window's back buffer, only <paramref name="area"/> of it (pixels, y
    /// down) when given, and draws to the window again.
    /// </summary>
    public void End(Engine.Ui.Rect? area = null)
    {
        var (left, top, right, bottom) = area is { } a
            ? ((int)MathF.Floor(a.XMin), (int)MathF.Floor(a.YMin), (int)MathF.Ceiling(a.XMax), (int)MathF.Ceiling(a.YMax))
            : (0, 0, width, height);
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(left, height - bottom, right, height - top, left, height - bottom, right, height - top, ColorBufferBit, Nearest);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Draws to the window again, copying nothing.</summary>
    public void Leave() => Rlgl.DisableFramebuffer();

    public void Dispose() => Free();

    private bool Allocate(int newWidth, int newHeight)
    {
        Free();
        width = newWidth;
        height = newHeight;
        glGenRenderbuffers(1, out colour);
        glBindRenderbuffer(Renderbuffer, colour);
        glRenderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, Math.Max(1, width), Math.Max(1, height));
        glBindRenderbuffer(Renderbuffer, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        return Rlgl.FramebufferComplete(framebuffer);
    }

    private void Free()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (colour != 0) glDeleteRenderbuffers(1, in colour);
        framebuffer = colour = 0;
    }

    [LibraryImport("libGL.so.1")] private static partial void glGenRenderbuffers(int count, out uint id);
    [LibraryImport("libGL.so.1")] private static partial void glDeleteRenderbuffers(int count, in uint id);
    [LibraryImport("libGL.so.1")] private static partial void glBindRenderbuffer(uint target, uint id);
    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
    [LibraryImport("libGL.so.1")] private static partial void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);
}
