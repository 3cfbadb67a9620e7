using Engine.Core;

namespace PuzzleAr.Scanning;

/// <summary>Called by an animation when it has finished: removes the animated node at the end of the frame.</summary>
public sealed class AnimateDoneDestroy : Component
{
    public void Destroy() => Destroy(Node);
}
