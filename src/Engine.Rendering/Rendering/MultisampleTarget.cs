using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A multisampled colour buffer the size of the window that a frame is drawn into and then resolved
/// onto the window: multisampling that can be chosen per frame, with any sample count, without
/// asking for it when the window is made.
/// </summary>
internal sealed partial class MultisampleTarget : IDisposable
{
    private const uint Renderbuffer = 0x8D41, Rgba8 = 0x8058;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    private uint framebuffer, colour;
    private int width, height;

    private MultisampleTarget(int samples) => Samples = samples;

    public int Samples { get; }

    /// <summary>A target with <paramref name="samples"/> per pixel, or null when the driver cannot make one (logged).</summary>
    public static MultisampleTarget? Make(int samples, int width, int height)
    {
        var target = new MultisampleTarget(samples);
        if (target.Allocate(width, height)) return target;
        target.Dispose();
        Core.Log.Error($"Multisampling with {samples} samples is not available here; drawing without it.");
        return null;
    }

    /// <summary>Draws from now on go into the target, made anew when the window changed size. False when that failed.</summary>
    public bool Begin(int windowWidth, int windowHeight)
    {
        if ((windowWidth != width || windowHeight != height) && !Allocate(windowWidth, windowHeight)) return false;
        Rlgl.EnableFramebuffer(framebuffer);
        return true;
    }

    /// <summary>Resolves what was drawn onto the window and draws to the window again.</summary>
    public void End()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.DisableFramebuffer();
    }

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
