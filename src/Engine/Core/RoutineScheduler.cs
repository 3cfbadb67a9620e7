namespace Engine.Core;

/// <summary>Resumes waiting routines in their frame phases.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Running = new();
    private static Routine[] snapshot = Array.Empty<Routine>();

    internal static void Add(Routine routine) => Running.Add(routine);

    /// <summary>After Update: next-frame, seconds, condition and routine waits.</summary>
    internal static void ResumeFrameWaits() => Resume(static r => r.ResumeIfReady());

    /// <summary>After drawing: end-of-frame waits registered before this phase began.</summary>
    internal static void ResumeEndOfFrame() => Resume(static r => r.ResumeAtEndOfFrame());

    /// <summary>Real seconds until a routine needs a frame; infinity when none waits for time or a frame.</summary>
    internal static double SecondsUntilDue()
    {
        var soonest = double.PositiveInfinity;
        foreach (var routine in Running)
        {
            soonest = Math.Min(soonest, routine.SecondsUntilDue(Time.TimeScale));
            if (soonest == 0) break;
        }
        return soonest;
    }

    internal static void Clear()
    {
        foreach (var routine in Running.ToArray()) routine.Stop();
        Running.Clear();
    }

    private static void Resume(Action<Routine> step)
    {
        Running.RemoveAll(static r => r.IsDone);
        var count = Running.Count;
        if (snapshot.Length < count) snapshot = new Routine[Math.Max(count, snapshot.Length * 2)];
        Running.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            step(snapshot[i]);
            snapshot[i] = null!;
        }
    }
}
