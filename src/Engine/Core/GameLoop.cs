namespace Engine.Core;

/// <summary>
/// One frame: pending scene load, time, input, posted work, Start, Update, routine waits,
/// LateUpdate, drawing, end-of-frame waits, destruction.
/// </summary>
public sealed class GameLoop(IFrameClock clock, Action pollInput, Action draw)
{
    public void RunFrame()
    {
        SceneManager.ApplyPendingLoad();
        Time.BeginFrame(clock.NextDelta());
        Guard(pollInput, "Input");
        MainThread.Drain();
        World.RunStarts();
        World.RunUpdates();
        RoutineScheduler.ResumeFrameWaits();
        World.RunLateUpdates();
        Guard(draw, "Drawing");
        RoutineScheduler.ResumeEndOfFrame();
        World.FlushDestroys();
    }

    private static void Guard(Action phase, string name)
    {
        try { phase(); }
        catch (Exception e) { Log.Exception(e, $"{name} failed"); }
    }
}
