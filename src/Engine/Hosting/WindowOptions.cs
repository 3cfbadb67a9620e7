namespace Engine.Hosting;

/// <summary>How the desktop window opens. Sizes are in pixels; a target of 0 frames per second means no limit.</summary>
public sealed record WindowOptions
{
    public required string Title { get; init; }

    /// <summary>The size and place asked for; the window fits it to its screen (<see cref="WindowPlacement.FitTo"/>).</summary>
    public WindowPlacement Placement { get; init; } = new(1280, 800);

    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    /// <summary>Samples per pixel of multisampling, 0 for none; null takes 4 on a GPU and none under a software rasteriser.</summary>
    public int? Msaa { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Every frame drawn and shown whole, changed or not: what a window that draws only changes saves.</summary>
    public bool WholeFrames { get; init; }
}
