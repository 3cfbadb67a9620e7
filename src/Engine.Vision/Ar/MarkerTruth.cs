using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// Where a picture really is in a rendered frame: its corners (top-left, top-right, bottom-right,
/// bottom-left of the picture, in frame pixels, also when outside the frame) and the share of its
/// area inside the frame (0 to 1).
/// </summary>
public sealed record MarkerTruth(Vector2[] Corners, double VisibleShare);
