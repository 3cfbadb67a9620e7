namespace Engine.Core;

/// <summary>Frame timing as the frame loop advances it. Game time is scaled by <see cref="TimeScale"/>.</summary>
public static class Time
{
    /// <summary>Scaled duration of the current frame, in seconds.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Game time since start, in seconds.</summary>
    public static double TimeSinceStart { get; private set; }

    public static double UnscaledTimeSinceStart { get; private set; }

    /// <summary>
    /// Set for headless runs: work done on other threads for a frame (camera tracking, video decoding)
    /// is waited for and lands in the frame its game time names, so a scripted run repeats frame for frame.
    /// </summary>
    public static bool Lockstep { get; set; }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        Lockstep = false;
    }
}
