namespace Engine.Core;

/// <summary>
/// What one running engine keeps between frames: its world, queues, clocks, input, UI state, log and folders.
/// The static services (<see cref="World"/>, <see cref="Time"/>, <see cref="Log"/>…) read the current engine's.
/// A process has one engine unless a flow of work asks for its own with <see cref="Begin"/>: like
/// <see cref="System.Globalization.CultureInfo.CurrentCulture"/>, the choice follows the flow into the tasks,
/// threads and timers it starts, so work finishing elsewhere still lands in its own engine. That lets
/// several engines run side by side in one process (a test suite), each driven by its own loop.
/// </summary>
public sealed class EngineContext
{
    private static readonly EngineContext Process = new();
    private static readonly AsyncLocal<EngineContext?> Flow = new();
    private static int slotCount;

    private readonly object gate = new();
    private volatile object?[] states = new object?[32];

    /// <summary>The engine of the calling flow: its own when it began one, else the process's.</summary>
    public static EngineContext Current => Flow.Value ?? Process;

    /// <summary>Gives the calling flow a fresh engine until the returned scope is disposed (in the same flow).</summary>
    public static IDisposable Begin()
    {
        var outer = Flow.Value;
        Flow.Value = new EngineContext();
        return new Scope(outer);
    }

    /// <summary>This engine's one <typeparamref name="T"/>, made on first use. Any thread.</summary>
    public T Get<T>() where T : class, new() => (T)Slot(TypeSlot<T>.Index, static () => new T());

    /// <summary>A new slot number, for a kind of value that each engine keeps once.</summary>
    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    /// <summary>What this engine keeps in <paramref name="index"/>, made with <paramref name="make"/> on first use.</summary>
    internal object Slot(int index, Func<object> make)
    {
        var all = states;
        if (index < all.Length && all[index] is { } state) return state;
        lock (gate)
        {
            all = states;
            if (index < all.Length && all[index] is { } made) return made;
            // Making a value may take slots of its own and so grow the table: store into the table as it is after.
            var value = make();
            all = states;
            if (index >= all.Length)
            {
                Array.Resize(ref all, Math.Max(index + 1, all.Length * 2));
                states = all;
            }
            return all[index] = value;
        }
    }

    private static class TypeSlot<T>
    {
        public static readonly int Index = NewSlot();
    }

    private sealed class Scope(EngineContext? outer) : IDisposable
    {
        public void Dispose() => Flow.Value = outer;
    }
}
