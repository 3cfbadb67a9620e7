namespace Engine.Core;

/// <summary>Resumes waiting routines in their frame phases.</summary>
internal static class RoutineScheduler
{
    private static State S => EngineContext.Current.Get<State>();

    private static List<Routine> Running => S.Running;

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
        var s = S;
        s.Running.RemoveAll(static r => r.IsDone);
        var count = s.Running.Count;
        if (s.Snapshot.Length < count) s.Snapshot = new Routine[Math.Max(count, s.Snapshot.Length * 2)];
        var snapshot = s.Snapshot;
        s.Running.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            step(snapshot[i]);
            snapshot[i] = null!;
        }
    }

    private sealed class State
    {
        public readonly List<Routine> Running = new();
        public Routine[] Snapshot = Array.Empty<Routine>();
    }
}
