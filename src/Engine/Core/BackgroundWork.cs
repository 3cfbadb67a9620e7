namespace Engine.Core;

/// <summary>
/// Counts work running off the UI thread whose results the frame loop will receive (requests,
/// downloads, installs). A headless run keeps its frames in step with real time while any is in
/// flight, so a network reply is not outrun by a fixed clock racing through its frames.
/// </summary>
public static class BackgroundWork
{
    private static int inFlight;

    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Counts <paramref name="task"/> until it has finished, however it ends.</summary>
    public static T Track<T>(T task) where T : Task
    {
        Interlocked.Increment(ref inFlight);
        task.ContinueWith(static _ => Interlocked.Decrement(ref inFlight), TaskScheduler.Default);
        return task;
    }

    /// <summary>Counts work on a thread of its own: call <see cref="End"/> exactly once when it finishes.</summary>
    public static void Begin() => Interlocked.Increment(ref inFlight);

    public static void End() => Interlocked.Decrement(ref inFlight);
}
