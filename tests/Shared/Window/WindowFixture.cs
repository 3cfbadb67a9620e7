using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>
/// One real window on a private Xvfb display for all window tests. A GL context belongs to the thread
/// that made it, and test methods run on pool threads, so every window call goes through
/// <see cref="Run{T}"/> to one dedicated UI thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 400;

    public static readonly WindowOptions Options = new()
    {
        Title = "PuzzleAr window test", Placement = new(Width, Height), TargetFps = 0, VSync = false, Resizable = false,
    };

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;

    public WindowFixture()
    {
        Log.ToConsole = false;
        // The screen is the window's size, so the window sits at (0, 0) and screen and window coordinates agree.
        Display = XvfbDisplay.Start(Width, Height);
        Display.UseForThisProcess();
        thread = new Thread(() =>
        {
            foreach (var action in work.GetConsumingEnumerable()) action();
        }) { Name = "window test UI thread", IsBackground = true };
        thread.Start();
        Run(() => Window = RaylibWindow.Open(Options));
    }

    public XvfbDisplay Display { get; }

    public RaylibWindow Window { get; set; } = null!;

    /// <summary>Runs <paramref name="action"/> on the UI thread, in the caller's engine (its <see cref="EngineContext"/>).</summary>
    public T Run<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>();
        var caller = ExecutionContext.Capture()!;
        work.Add(() => ExecutionContext.Run(caller, _ =>
        {
            try { done.SetResult(action()); }
            catch (Exception e) { done.SetException(e); }
        }, null));
        try { return done.Task.Result; }
        catch (AggregateException e)
        {
            ExceptionDispatchInfo.Throw(e.InnerException!);
            throw;
        }
    }

    public void Run(Action action) => Run(() =>
    {
        action();
        return true;
    });

    public void Dispose()
    {
        Run(() => Window.Dispose());
        work.CompleteAdding();
        thread.Join();
        Display.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
