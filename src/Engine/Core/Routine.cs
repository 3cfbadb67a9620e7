using System.Collections;

namespace Engine.Core;

/// <summary>
/// A running frame routine and its handle. Nested enumerators run as a stack inside it:
/// when an inner one ends, the outer one continues in the same step.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingFor;
    private int waitFrame;
    private double waited;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>Ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => waitingFor is Wait.WaitEndOfFrame;

    internal void Begin()
    {
        RoutineScheduler.Add(this);
        Step();
    }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        while (stack.Count > 0)
            if (stack.Pop() is IDisposable disposable)
            {
                try { disposable.Dispose(); }
                catch (Exception e) { Log.Exception(e, $"Routine clean-up failed in {Owner}"); }
            }
        Owner.Forget(this);
    }

    /// <summary>Frame-phase check: resumes when what the routine waits for has come.</summary>
    internal void ResumeIfReady()
    {
        if (IsDone || waitingFor is Wait.WaitEndOfFrame || Time.FrameCount <= waitFrame) return;
        switch (waitingFor)
        {
            case Wait.WaitSeconds seconds:
                waited += Time.DeltaTime;
                if (waited < seconds.Seconds) return;
                break;
            case Wait.WaitUntil until:
                if (!Check(until)) return;
                break;
            case Routine other when !other.IsDone:
                return;
        }
        Step();
    }

    /// <summary>
    /// Real seconds until this routine needs a frame: 0 when it resumes on the next one, the time left
    /// of a wait in seconds, or infinity when only something else (a post, another routine) can resume it.
    /// </summary>
    internal double SecondsUntilDue(float timeScale)
    {
        if (IsDone) return double.PositiveInfinity;
        switch (waitingFor)
        {
            case Wait.WaitSeconds seconds:
                var left = seconds.Seconds - waited;
                if (left <= 0) return 0;
                return timeScale > 0 ? left / timeScale : double.PositiveInfinity;
            case Wait.WaitUntil { Polled: false }:
                return double.PositiveInfinity;
            case Routine other:
                return other.IsDone ? 0 : double.PositiveInfinity;
            default:
                return 0;
        }
    }

    internal void ResumeAtEndOfFrame()
    {
        if (!IsDone && waitingFor is Wait.WaitEndOfFrame) Step();
    }

    private void Step()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine failed in {Owner}");
                Stop();
                return;
            }
            if (IsDone) return; // the step stopped its own routine
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    Owner.Forget(this);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator inner:
                    stack.Push(inner);
                    continue;
                case Routine other when other.IsDone:
                    continue;
                case Wait.WaitUntil until when Check(until):
                    continue;
            }
            if (IsDone) return;
            waitingFor = yielded;
            waitFrame = Time.FrameCount;
            waited = 0;
            return;
        }
    }

    private bool Check(Wait.WaitUntil until)
    {
        try { return until.Condition(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine condition failed in {Owner}");
            Stop();
            return false;
        }
    }
}
