using System.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Keeps frames to a rate by sleeping until each frame's slot on a fixed schedule, so a late wake-up
/// is made up by the next frame and the rate holds on average without waiting busily.
/// </summary>
internal sealed class FramePacer
{
    private long nextFrame;

    /// <summary>Frames per second; 0 for no limit.</summary>
    public int TargetFps { get; set; }

    /// <summary>
    /// Sleeps until the next frame may begin. A frame more than one slot late (or after a rest) starts
    /// the schedule afresh.
    /// </summary>
    public void Wait()
    {
        if (TargetFps <= 0) return;
        var slot = Stopwatch.Frequency / TargetFps;
        var now = Stopwatch.GetTimestamp();
        if (nextFrame == 0 || now - nextFrame > slot) nextFrame = now;
        if (nextFrame > now) Thread.Sleep(Stopwatch.GetElapsedTime(now, nextFrame));
        nextFrame += slot;
    }
}
