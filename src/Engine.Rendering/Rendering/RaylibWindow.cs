using System.Runtime.InteropServices;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Engine.Ui;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The desktop window and its GL context, with the renderer that draws into it. raylib keeps one
/// window per process; open, draw and close it on the UI thread. Each frame: read input
/// (<see cref="Input.DesktopInput"/>), build the draw list, <see cref="RaylibRenderer.Render"/> it
/// (which also keeps the frame rate and polls the window's events), and stop once <see cref="ShouldClose"/>. <see cref="Screen"/>
/// follows the window: set when it opens and after every frame, so a resize reaches the next layout.
/// Between frames the window can rest in raylib's wait for events, which <see cref="Wake"/> ends from any thread.
/// </summary>
public sealed partial class RaylibWindow : IHostWindow
{
    // Below this the layout has no room left for its margins.
    private const int MinWidth = 320, MinHeight = 200;
    private const uint GlRenderer = 0x1F01;

    private static RaylibWindow? current;

    private readonly X11WindowLink? link;
    private readonly Timer wakeTimer;

    private RaylibWindow(RaylibRenderer renderer, string graphicsRenderer)
    {
        Renderer = renderer;
        GraphicsRenderer = graphicsRenderer;
        link = X11WindowLink.ForThisProcess();
        if (link == null) Core.Log.Info("The window cannot be woken from other threads here, so it draws every frame instead of resting.");
        else renderer.WatchExposures(link.TakeExposed);
        wakeTimer = new Timer(_ => Wake());
    }

    /// <summary>The OpenGL renderer's name, as the driver gives it (e.g. "llvmpipe (LLVM 15.0.7, 256 bits)").</summary>
    public string GraphicsRenderer { get; }

    /// <summary>The window can rest between frames: it has a way to be woken.</summary>
    public bool CanRest => link != null;

    public RaylibRenderer Renderer { get; }

    IRenderer IHostWindow.Renderer => Renderer;

    public IInputSource Input { get; } = new DesktopInput();

    /// <summary>The user asked to close the window with its close button.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The drawing surface in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <summary>Where the window stands now; while full screen, the windowed size and corner it goes back to.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (FullScreen) return windowed with { FullScreen = true };
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
    }

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private WindowPlacement windowed;

    /// <summary>
    /// Opens the window hidden, fits the asked placement to the screen it opened on (never larger than
    /// that screen), moves it there and shows it, full screen when asked.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display, or the window cannot be made.</exception>
    /// <exception cref="InvalidOperationException">A window is already open.</exception>
    public static RaylibWindow Open(WindowOptions options)
    {
        if (current != null) throw new InvalidOperationException("A window is already open; raylib has one per process.");
        using var check = X11Display.EnsureReachable();
        RaylibLog.Route();
        RasteriserThreads.Limit();
        var flags = ConfigFlags.HiddenWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var asked = options.Placement;
        RaylibLog.PlatformFailed = EndWithoutWindow;
        try { Raylib.InitWindow(Math.Max(MinWidth, asked.Width), Math.Max(MinHeight, asked.Height), options.Title); }
        finally { RaylibLog.PlatformFailed = null; }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be created (no usable OpenGL 3.3?).");
        // Escape belongs to the system (back, close a panel), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var placement = asked.FitTo((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X!.Value, placement.Y!.Value);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var graphics = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
        current = new RaylibWindow(new RaylibRenderer { TargetFps = options.TargetFps, WholeFrames = options.WholeFrames }, graphics) { windowed = placement with { FullScreen = false } };
        // A software rasteriser spends as long again on each extra sample as on the frame itself.
        current.Renderer.Multisampling = options.Msaa ?? (IsSoftwareRasteriser(graphics) ? 0 : 4);
        current.AwaitPlacement(placement with { FullScreen = false });
        if (placement.FullScreen) current.ToggleFullScreen();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.SetContentScale(Raylib.GetWindowScaleDPI().X);
        Core.Log.Info($"Graphics: {current.GraphicsRenderer}; multisampling {(current.Renderer.Multisampling == 0 ? "off" : current.Renderer.Multisampling + "x")}; " +
                      (current.Renderer.ShowsChangedPartOnly ? "only the changed part of a frame is shown" : "frames are shown whole"));
        return current;
    }

    /// <summary>Mesa's renderers that draw on the CPU.</summary>
    public static bool IsSoftwareRasteriser(string graphicsRenderer) =>
        graphicsRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        graphicsRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        graphicsRenderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    /// <summary>
    /// The display answered our check but not the window system a moment later (it was still starting,
    /// or going away). raylib cannot come back from that alive, so the run ends here, as a run without
    /// a window does: the reason logged, exit code 1.
    /// </summary>
    private static void EndWithoutWindow(string why)
    {
        Core.Log.Error($"No window: the window system did not start ({why}). Use --headless to run without a display.");
        Environment.Exit(1);
    }

    /// <summary>
    /// The window system moves and sizes a window in its own time; waits (a second at most) until this
    /// one stands where it was put, so the first frame and <see cref="Placement"/> already agree with it.
    /// </summary>
    private void AwaitPlacement(WindowPlacement placement)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Placement != placement || Raylib.GetRenderWidth() != placement.Width)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(1)) return;
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>Between the window and a borderless window covering its screen.</summary>
    public void ToggleFullScreen()
    {
        if (!FullScreen) windowed = Placement;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Frames per second the window aims for; 0 means no limit.</summary>
    public void SetTargetFps(int fps) => Renderer.TargetFps = fps;

    public void WaitForEvents(TimeSpan? timeout)
    {
        if (link == null) return;
        if (timeout is { } due) wakeTimer.Change(due, Timeout.InfiniteTimeSpan);
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        wakeTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public void Wake() => link?.Wake();

    public void Dispose()
    {
        if (current != this) return;
        wakeTimer.Dispose();
        link?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        current = null;
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);
}
