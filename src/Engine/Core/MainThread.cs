using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Hands work from other threads back to the UI thread, where the frame loop runs it.</summary>
public static class MainThread
{
    private static State S => EngineContext.Current.Get<State>();

    private static ConcurrentQueue<Action> Queue => S.Queue;

    /// <summary>Runs <paramref name="action"/> on the UI thread during the next frame, waking a resting loop. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        var s = S;
        s.Queue.Enqueue(action);
        s.Wake?.Invoke();
    }

    /// <summary>Whether posted work waits for the next frame.</summary>
    public static bool HasPending => !Queue.IsEmpty;

    /// <summary>What the host calls, from the posting thread, to end a rest; null for none.</summary>
    internal static void SetWake(Action? action) => S.Wake = action;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        var queue = Queue;
        for (var pending = queue.Count; pending > 0 && queue.TryDequeue(out var action); pending--)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Posted work failed"); }
        }
    }

    internal static void Clear() => Queue.Clear();

    private sealed class State
    {
        public readonly ConcurrentQueue<Action> Queue = new();
        public volatile Action? Wake;
    }
}
