using System.Diagnostics;

namespace Engine.Core;

/// <summary>Gives the unscaled duration of each new frame.</summary>
public interface IFrameClock
{
    float NextDelta();
}

/// <summary>Every frame lasts the same: headless runs and tests are fast and repeatable.</summary>
public sealed class FixedClock(float step = 1f / 60f) : IFrameClock
{
    public float Step { get; set; } = step;

    public float NextDelta() => Step;
}

/// <summary>
/// Wall-clock frame durations, capped so a stall does not turn into a leap of game time. Time the
/// loop rested on purpose is not a stall: it counts in full, so waits in seconds end on time.
/// </summary>
public sealed class RealClock : IFrameClock
{
    public const float MaxDelta = 1f / 10f;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;
    private double rested;

    /// <summary>The loop rested this long since the last frame.</summary>
    public void CountRest(TimeSpan rest) => rested += rest.TotalSeconds;

    public float NextDelta()
    {
        var now = watch.Elapsed.TotalSeconds;
        var awake = now - last - rested;
        var delta = (float)(Math.Clamp(awake, 0, MaxDelta) + Math.Min(rested, now - last));
        last = now;
        rested = 0;
        return delta;
    }
}
