namespace Engine.Core;

/// <summary>Frame timing as the frame loop advances it. Game time is scaled by <see cref="TimeScale"/>.</summary>
public static class Time
{
    /// <summary>Scaled duration of the current frame, in seconds.</summary>
    public static float DeltaTime => S.DeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Multiplier from real to game time; 0 freezes game time.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Game time since start, in seconds.</summary>
    public static double TimeSinceStart => S.TimeSinceStart;

    public static double UnscaledTimeSinceStart => S.UnscaledTimeSinceStart;

    /// <summary>
    /// Set for headless runs: work done on other threads for a frame (camera tracking, video decoding)
    /// is waited for and lands in the frame its game time names, so a scripted run repeats frame for frame.
    /// </summary>
    public static bool Lockstep
    {
        get => S.Lockstep;
        set => S.Lockstep = value;
    }

    private static State S => EngineContext.Current.Get<State>();

    internal static void BeginFrame(float unscaledDelta)
    {
        var s = S;
        s.FrameCount++;
        s.UnscaledDeltaTime = unscaledDelta;
        s.DeltaTime = unscaledDelta * s.TimeScale;
        s.UnscaledTimeSinceStart += unscaledDelta;
        s.TimeSinceStart += s.DeltaTime;
    }

    internal static void Reset()
    {
        var s = S;
        s.DeltaTime = 0;
        s.UnscaledDeltaTime = 0;
        s.TimeScale = 1f;
        s.FrameCount = 0;
        s.TimeSinceStart = 0;
        s.UnscaledTimeSinceStart = 0;
        s.Lockstep = false;
    }

    private sealed class State
    {
        public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f;
        public int FrameCount;
        public double TimeSinceStart, UnscaledTimeSinceStart;
        public bool Lockstep;
    }
}
