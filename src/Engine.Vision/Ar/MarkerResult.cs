using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// One marker in one frame. <see cref="Visible"/>: the picture was located in this very frame, and then
/// <see cref="Corners"/> (top-left, top-right, bottom-right, bottom-left of the picture, frame pixels, where the
/// lens shows them), <see cref="Homography"/> (picture pixels to ideal frame pixels, 3×3 row-major: the frame as it
/// would be without the lens's distortion, the same where the camera has none) and <see cref="Pose"/> are set.
/// <see cref="Tracked"/> follows the found/lost hysteresis: it stays true for a few unseen frames.
/// </summary>
public sealed record MarkerResult(int MarkerId, string Name, long FrameIndex, bool Visible, bool Tracked, TrackingChange Change,
    Vector2[]? Corners, double[]? Homography, MarkerPose? Pose);
