namespace Engine.Core;

/// <summary>
/// A static value of which each engine (<see cref="EngineContext"/>) keeps its own, the way
/// <see cref="ThreadLocal{T}"/> keeps one per thread: the app's one dialog, its settings of the run.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int slot = EngineContext.NewSlot();
    private readonly Func<object> newBox;

    public EngineLocal(Func<T> initial) => newBox = () => new Box { Value = initial() };

    public EngineLocal() : this(static () => default!) { }

    /// <summary>The current engine's value; <c>initial()</c> until one is set.</summary>
    public T Value
    {
        get => Held.Value;
        set => Held.Value = value;
    }

    private Box Held => (Box)EngineContext.Current.Slot(slot, newBox);

    private sealed class Box
    {
        public T Value = default!;
    }
}
