using Engine.Core;

namespace PuzzleAr.Shell;

/// <summary>
/// The notices of this run that the user has not closed yet, oldest first; each kind is told once a
/// run, so a problem seen at start-up does not come back every time the menu is shown again.
/// </summary>
public static class Notices
{
    public static IReadOnlyList<Notice> Open => S.Open;

    /// <summary>Raised when a notice opens or closes.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    private static State S => EngineContext.Current.Get<State>();

    public static void Raise(Notice notice)
    {
        var s = S;
        if (!s.Told.Add(notice.Key)) return;
        s.Open.Add(notice);
        s.Changed?.Invoke();
    }

    public static void Dismiss(Notice notice)
    {
        if (S.Open.Remove(notice)) S.Changed?.Invoke();
    }

    /// <summary>Forgets everything: a new run.</summary>
    public static void Clear()
    {
        var s = S;
        s.Open.Clear();
        s.Told.Clear();
        s.Changed?.Invoke();
    }

    /// <summary>The engine's run: its open notices, the kinds told, who listens.</summary>
    private sealed class State
    {
        public readonly List<Notice> Open = new();
        public readonly HashSet<string> Told = new();
        public Action? Changed;
    }
}
