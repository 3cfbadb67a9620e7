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
/// (which also polls the window's events), and stop once <see cref="ShouldClose"/>. <see cref="Screen"/>
/// follows the window: set when it opens and after every frame, so a resize reaches the next layout.
/// </summary>
public sealed class RaylibWindow : IHostWindow
{
    // Below this the layout has no room left for its margins.
    private const int MinWidth = 320, MinHeight = 200;

    private static RaylibWindow? current;

    private RaylibWindow(RaylibRenderer renderer) => Renderer = renderer;

    public RaylibRenderer Renderer { get; }

    IRenderer IHostWindow.Renderer => Renderer;

    public IInputSource Input { get; } = new DesktopInput();

    /// <summary>The user asked to close the window with its close button.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The drawing surface in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    /// <exception cref="WindowUnavailableException">There is no display, or the window cannot be made.</exception>
    /// <exception cref="InvalidOperationException">A window is already open.</exception>
    public static RaylibWindow Open(WindowOptions options)
    {
        if (current != null) throw new InvalidOperationException("A window is already open; raylib has one per process.");
        X11Display.EnsureReachable();
        RaylibLog.Route();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window could not be created (no usable OpenGL 3.3?).");
        // Escape belongs to the system (back, close a panel), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        current = new RaylibWindow(new RaylibRenderer());
        return current;
    }

    /// <summary>Frames per second the window aims for; 0 means no limit.</summary>
    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void Dispose()
    {
        if (current != this) return;
        Renderer.Dispose();
        Raylib.CloseWindow();
        current = null;
    }
}
