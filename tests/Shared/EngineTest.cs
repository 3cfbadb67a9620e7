using Engine.Core;

namespace TestSupport;

/// <summary>
/// A fresh engine per test: empty world, fixed 1/60 s frames, log kept in memory only. The world, the main-thread
/// queue and the log are static, so engine tests run one at a time (one collection); tests needing none of them
/// run beside them where their project allows it.
/// </summary>
[Collection(Collection)]
public abstract class EngineTest : IDisposable
{
    public const string Collection = "engine";

    protected readonly FixedClock Clock = new(1f / 60f);
    protected readonly GameLoop Loop;

    protected EngineTest()
    {
        Log.ToConsole = false;
        World.Reset();
        Log.ClearMemory();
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
