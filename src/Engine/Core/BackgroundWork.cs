namespace Engine.Core;

/// <summary>
/// Counts work running off the UI thread whose results the frame loop will receive (requests,
/// downloads, installs), until each has posted its outcome. A headless run keeps its frames in step with real time while any is in
/// flight, so a network reply is not outrun by a fixed clock racing through its frames.
/// </summary>
public static class BackgroundWork
{
    public static int InFlight => Volatile.Read(ref S.InFlight);

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Counts <paramref name="task"/> until it has finished, however it ends.</summary>
    public static T Track<T>(T task) where T : Task
    {
        var s = S;
        Interlocked.Increment(ref s.InFlight);
        task.ContinueWith(_ => Interlocked.Decrement(ref s.InFlight), TaskScheduler.Default);
        return task;
    }

    /// <summary>Counts work on a thread of its own: call <see cref="End"/> exactly once when it finishes.</summary>
    public static void Begin() => Interlocked.Increment(ref S.InFlight);

    public static void End() => Interlocked.Decrement(ref S.InFlight);

    private sealed class State
    {
        public int InFlight;
    }
}
