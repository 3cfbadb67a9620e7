using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// Whether four projected corners can be a flat picture seen by a camera: convex, not mirrored, not
/// tiny, no side collapsed, no corner too sharp, and not absurdly larger than the frame.
/// </summary>
internal static class QuadCheck
{
    private const double MinArea = 300;
    private const double MinSide = 8;
    private const double MinCornerSine = 0.2;
    private const double MaxSideRatio = 8;

    public static bool Plausible(Vector2[] q, double frameWidth, double frameHeight)
    {
        if (q.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y))) return false;
        double area = 0;
        double shortest = double.MaxValue, longest = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            var c = q[(i + 2) % 4];
            var ab = b - a;
            var bc = c - b;
            // Picture corners run clockwise on screen (y down); a negative turn means a fold or a mirror image.
            var cross = (double)ab.X * bc.Y - (double)ab.Y * bc.X;
            if (cross <= 0) return false;
            if (cross / (ab.Length() * bc.Length()) < MinCornerSine) return false;
            shortest = Math.Min(shortest, ab.Length());
            longest = Math.Max(longest, ab.Length());
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        area /= 2;
        var frameDiagonal = Math.Sqrt(frameWidth * frameWidth + frameHeight * frameHeight);
        return area >= MinArea && shortest >= MinSide && longest / shortest <= MaxSideRatio && longest <= 20 * frameDiagonal;
    }

    /// <summary>Whether the quad is larger than the frame (its longer diagonal longer than the frame's): a close-up, with its corners far outside.</summary>
    public static bool CloseUp(Vector2[] q, double frameWidth, double frameHeight) =>
        Math.Max((q[0] - q[2]).Length(), (q[1] - q[3]).Length()) > Math.Sqrt(frameWidth * frameWidth + frameHeight * frameHeight);
}
