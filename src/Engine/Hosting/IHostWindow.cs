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

    /// <summary>
    /// Sleeps until the window gets an event (input, resize, close), <see cref="Wake"/> is called or
    /// <paramref name="timeout"/> has passed (null: no time limit). UI thread only.
    /// </summary>
    void WaitForEvents(TimeSpan? timeout);

    /// <summary>Ends the current <see cref="WaitForEvents"/>, or the next one at once when none is under way. Any thread.</summary>
    void Wake();
}

/// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
public delegate IHostWindow WindowOpener(WindowOptions options);
