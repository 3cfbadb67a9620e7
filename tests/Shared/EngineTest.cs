using Engine.Core;

namespace TestSupport;

/// <summary>
/// A fresh engine per test (its own <see cref="EngineContext"/>): empty world, fixed 1/60 s frames, log kept in
/// memory only. Each test's world, main-thread queue and log are its own, so engine tests run side by side.
/// A subclass makes helpers that set engine state (folders, stored settings) in its constructor, not in field
/// initializers: those run before this class gives the test its engine.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected readonly FixedClock Clock = new(1f / 60f);
    protected readonly GameLoop Loop;
    // Not ended in Dispose: xunit runs each test in a flow of its own, which ends with the test, and a subclass's
    // clean-up after base.Dispose() must still reach this engine rather than the process's.
    private readonly IDisposable engine = EngineContext.Begin();

    protected EngineTest()
    {
        Log.ToConsole = false;
        Loop = new GameLoop(Clock, PollInput, Draw);
    }

    protected virtual void PollInput() { }

    protected virtual void Draw() { }

    protected void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Loop.RunFrame();
    }

    protected static IEnumerable<string> ErrorLines() =>
        Log.Lines().Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public virtual void Dispose()
    {
        World.Reset();
        GC.SuppressFinalize(this);
    }
}
