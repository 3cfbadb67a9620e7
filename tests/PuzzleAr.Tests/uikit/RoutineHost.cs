using Engine.Core;

namespace PuzzleAr.Tests.Uikit;

/// <summary>Starts routines from inside its Update, the way game code does.</summary>
internal sealed class RoutineHost : Component
{
    private readonly Queue<Action> pending = new();

    public static RoutineHost Create()
    {
        var node = World.CurrentScene.AddRoot(new Node("host"));
        return node.AddComponent(new RoutineHost());
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's Update.</summary>
    public void InNextUpdate(Action action) => pending.Enqueue(action);

    protected override void Update()
    {
        while (pending.TryDequeue(out var action)) action();
    }
}
