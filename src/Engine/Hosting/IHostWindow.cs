using Engine.Drawing;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>The desktop window a host draws into and reads its devices from.</summary>
public interface IHostWindow : IDisposable
{
    IRenderer Renderer { get; }

    /// <summary>The window's keyboard, mouse and touch screen.</summary>
    IInputSource Input { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Where the window stands now; while full screen, the windowed size and corner it goes back to.</summary>
    WindowPlacement Placement { get; }

    /// <summary>Frames per second the window aims for; 0 means no limit.</summary>
    void SetTargetFps(int fps);

    /// <summary>Between the window and a borderless window covering its screen.</summary>
    void ToggleFullScreen();
}

/// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
public delegate IHostWindow WindowOpener(WindowOptions options);
