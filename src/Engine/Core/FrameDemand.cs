namespace Engine.Core;

/// <summary>
/// When the frame loop needs its next frame. A window at rest waits for input, posted work or the
/// next routine's time instead of drawing the same picture again. What changes the picture outside
/// routines, input and posted work (a playing video, a live camera) asks for frames with <see cref="Request"/>.
/// </summary>
public static class FrameDemand
{
    // Longer rests are cut here; the frame after one simply rests again.
    private const double LongestRest = 3600;

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Asks for another frame after this one; call it on every frame that something still changes. UI thread only.</summary>
    public static void Request() => S.RequestedFrame = Time.FrameCount;

    /// <summary>
    /// Real time until the next frame is needed: zero for at once, null when nothing is due and only
    /// input or posted work can bring one.
    /// </summary>
    public static TimeSpan? UntilNextFrame()
    {
        if (S.RequestedFrame == Time.FrameCount || MainThread.HasPending || SceneManager.HasPendingLoad ||
            World.HasPendingWork || Input.Input.NeedsFrames)
            return TimeSpan.Zero;
        var seconds = RoutineScheduler.SecondsUntilDue();
        return double.IsPositiveInfinity(seconds) ? null : TimeSpan.FromSeconds(Math.Min(seconds, LongestRest));
    }

    internal static void Reset() => S.RequestedFrame = -1;

    private sealed class State
    {
        public int RequestedFrame = -1;
    }
}
