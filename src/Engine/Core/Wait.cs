namespace Engine.Core;

/// <summary>What a frame routine can yield besides null (next frame), an IEnumerator or a <see cref="Routine"/>.</summary>
public static class Wait
{
    /// <summary>Resumes once this many seconds of game time have passed, on a later frame (also for 0).</summary>
    public static object Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resumes after the current frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitEndOfFrame();

    /// <summary>Resumes as soon as <paramref name="condition"/> holds, checked now and then once a frame.</summary>
    public static object Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>
    /// Resumes as soon as <paramref name="isDone"/> holds, like <see cref="Until"/>, for a condition that
    /// only posted work (<see cref="MainThread.Post"/>) makes true: the frame loop may rest meanwhile,
    /// since the post wakes it.
    /// </summary>
    public static object Completion(Func<bool> isDone) => new WaitUntil(isDone, Polled: false);

    internal sealed record WaitSeconds(float Seconds);

    internal sealed class WaitEndOfFrame;

    internal sealed record WaitUntil(Func<bool> Condition, bool Polled = true);
}
