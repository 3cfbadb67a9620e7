using Engine.Core;

namespace Engine.Drawing;

/// <summary>The world painters of the frame, run in the order they were added, below every canvas.</summary>
public static class WorldPainters
{
    private static List<IWorldPainter> Painters => EngineContext.Current.Get<State>().Painters;

    public static int Count => Painters.Count;

    public static void Add(IWorldPainter painter)
    {
        if (!Painters.Contains(painter)) Painters.Add(painter);
    }

    public static void Remove(IWorldPainter painter) => Painters.Remove(painter);

    public static void Paint(DrawList list)
    {
        for (var i = 0; i < Painters.Count; i++) Painters[i].Paint(list);
    }

    private sealed class State
    {
        public readonly List<IWorldPainter> Painters = new();
    }
}
