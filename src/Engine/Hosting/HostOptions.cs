using Engine.Device;
using Engine.Ui;

namespace Engine.Hosting;

/// <summary>How a run of the app is hosted: window or headless, how long, and what it leaves behind.</summary>
public sealed record HostOptions
{
    /// <summary>The window's title and the name the desktop shows for the app.</summary>
    public required string Title { get; init; }

    /// <summary>No window, no display, nothing drawn; frames advance at <see cref="FixedStep"/>.</summary>
    public bool Headless { get; init; }

    /// <summary>Opens the desktop window; needed unless <see cref="Headless"/>.</summary>
    public WindowOpener? OpenWindow { get; init; }

    /// <summary>The operating-system services; null takes the desktop or headless ones by <see cref="Headless"/>.</summary>
    public DeviceServices? Devices { get; init; }

    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>The window's size and place (fitted to its screen), or the fixed screen size of a headless run.</summary>
    public WindowPlacement Placement { get; init; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>Told at the end of a windowed run where the window stood, so that the next run opens there.</summary>
    public Action<WindowPlacement>? WindowClosed { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Scripted input to play instead of the devices.</summary>
    public string? InputScript { get; init; }

    /// <summary>Save the last drawn frame here as PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Write the scene tree here as JSON at exit.</summary>
    public string? Dump { get; init; }

    /// <summary>Samples per pixel of the window's multisampling (0 off); null leaves the choice to the window.</summary>
    public int? Msaa { get; init; }

    /// <summary>The window draws and shows every frame whole, as if all of it had changed.</summary>
    public bool WholeFrames { get; init; }

    /// <summary>The scene loaded first.</summary>
    public int FirstScene { get; init; }

    /// <summary>What shows where nothing is drawn.</summary>
    public Color Background { get; init; } = Color.Hex("#FFF8EE");
}
