using System.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Keeps frames to a rate by sleeping until each frame's slot on a fixed schedule, so a late wake-up
/// is made up by the next frame and the rate holds on average without waiting busily. A frame that
/// only moved colours, and slowly (a fade of a second or so), is followed after two slots: at half the
/// rate such a fade looks the same and costs half; anything else that changes gets the full rate.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The largest change of a colour channel per slot, in 1/255 steps, that still counts as a slow fade.</summary>
    public const int SlowFadeStep = 8;

    private long nextFrame;
    private int lastSlots = 1;

    /// <summary>Frames per second; 0 for no limit.</summary>
    public int TargetFps { get; set; }

    /// <summary>
    /// Slots to wait after a frame whose only change was colours by <paramref name="colourStep"/> (null:
    /// something else changed) when the frame before it waited <paramref name="lastSlots"/>.
    /// </summary>
    public static int SlotsAfter(int? colourStep, int lastSlots) =>
        colourStep is > 0 and var step && step <= SlowFadeStep * lastSlots ? 2 : 1;

    /// <summary>
    /// Sleeps until the next frame may begin. A frame more than one slot late (or after a rest) starts
    /// the schedule afresh.
    /// </summary>
    public void Wait(int? colourStep)
    {
        var slots = lastSlots = SlotsAfter(colourStep, lastSlots);
        if (TargetFps <= 0) return;
        var slot = Stopwatch.Frequency / TargetFps;
        var now = Stopwatch.GetTimestamp();
        if (nextFrame == 0 || now - nextFrame > slot) nextFrame = now;
        var start = nextFrame + (slots - 1) * slot;
        if (start > now) Thread.Sleep(Stopwatch.GetElapsedTime(now, start));
        nextFrame = start + slot;
    }
}
