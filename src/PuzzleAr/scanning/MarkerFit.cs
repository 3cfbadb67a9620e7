using Engine.Ar;
using Engine.Core;
using Engine.Media;
using Engine.Physics;
using System.Numerics;

namespace PuzzleAr.Scanning;

/// <summary>
/// Sizes its node's video surface, box collider and outline to the marker picture of the
/// <see cref="MarkerTarget"/> above it (1 wide, as tall as the picture's proportions), each time the
/// node is shown: the tracker knows the picture's size only once it has loaded it.
/// </summary>
public sealed class MarkerFit : Component
{
    protected override void OnEnable()
    {
        if (GetComponentInParent<MarkerTarget>(includeInactive: true)?.Marker is not { Readable: true, Width: > 0 } marker) return;
        var size = new Vector2(1, (float)marker.Height / marker.Width);
        if (GetComponent<VideoSurface>() is { } surface) surface.Size = size;
        if (GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(size, box.Size.Z);
        if (GetComponent<WorldOutline>() is { } outline) outline.Points = WorldOutline.Rectangle(size.X, size.Y);
    }
}
