using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// Test classes run side by side on pool threads, and most block theirs (a frame loop waiting for work done on other
/// threads) while that work needs pool threads too. Past its minimum the pool adds threads only slowly, so with the
/// minimum at one per core the blocked tests can starve their own work for many seconds; a higher floor keeps it flowing.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        var floor = Environment.ProcessorCount * 4;
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(ports, floor));
    }
}
