namespace PuzzleAr.Shell;

/// <summary>
/// The notices of this run that the user has not closed yet, oldest first; each kind is told once a
/// run, so a problem seen at start-up does not come back every time the menu is shown again.
/// </summary>
public static class Notices
{
    private static readonly List<Notice> open = new();
    private static readonly HashSet<string> told = new();

    public static IReadOnlyList<Notice> Open => open;

    /// <summary>Raised when a notice opens or closes.</summary>
    public static event Action? Changed;

    public static void Raise(Notice notice)
    {
        if (!told.Add(notice.Key)) return;
        open.Add(notice);
        Changed?.Invoke();
    }

    public static void Dismiss(Notice notice)
    {
        if (open.Remove(notice)) Changed?.Invoke();
    }

    /// <summary>Forgets everything: a new run.</summary>
    public static void Clear()
    {
        open.Clear();
        told.Clear();
        Changed?.Invoke();
    }
}
