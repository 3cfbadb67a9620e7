using Engine.Core;

namespace PuzzleAr.Tests.Delivery;

/// <summary>A bare component that owns the routines a test starts.</summary>
public sealed class RoutineHost : Component
{
    /// <summary>A host on a new root node of the current scene.</summary>
    public static RoutineHost Create()
    {
        var node = new Node("host");
        node.SetParent(null);
        return node.AddComponent<RoutineHost>();
    }
}
