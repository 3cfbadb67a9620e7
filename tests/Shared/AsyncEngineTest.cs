using System.Diagnostics;
using Engine.Core;

namespace TestSupport;

/// <summary>An engine test whose work finishes on other threads and comes back through posted completions.</summary>
public abstract class AsyncEngineTest : EngineTest
{
    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/> of real time.</summary>
    protected void RunFramesUntil(Func<bool> condition, double timeoutSeconds = 20, string what = "the condition")
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"Waited {timeoutSeconds} s for {what}.");
            RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs one frame once the work in flight (<see cref="BackgroundWork"/>) has posted its outcome: an answer that
    /// takes no game time (a local file) lands in the next frame however loaded the machine is.
    /// </summary>
    protected void RunFrameAfterBackgroundWork(double timeoutSeconds = 20)
    {
        if (!SpinWait.SpinUntil(() => BackgroundWork.InFlight == 0, TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException($"Waited {timeoutSeconds} s for the work in flight.");
        RunFrames(1);
    }

    /// <summary>
    /// Waits, without running a frame, until work from another thread has been posted for the next frame: from then on
    /// only a frame can run it. Fails after <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    protected static void WaitUntilPosted(string what, double timeoutSeconds = 20)
    {
        if (!SpinWait.SpinUntil(() => MainThread.HasPending, TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException($"Waited {timeoutSeconds} s for {what} to be posted.");
    }
}
