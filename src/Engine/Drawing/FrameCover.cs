using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// Where one opaque quad hides everything drawn before it: inside the whole pixels it covers, the
/// quads under it need not be drawn again at all. A renderer drawing a changed rectangle draws the
/// covered part from that quad on, and only the strips around it from where it started; within
/// each, another opaque quad can hide more in the same way.
/// </summary>
public static class FrameCover
{
    /// <summary>
    /// The opaque quad, from <paramref name="first"/> on, whose cover of <paramref name="area"/> (screen
    /// pixels, y down) saves the most of what a drawing of the area from <paramref name="first"/> on
    /// draws there: the quads under it from <paramref name="first"/> on, and the clear when that drawing
    /// starts from the bottom (at 0). Gives the whole pixels of the area it covers and the pixels saved;
    /// null when no quad saves any. Opaque: <see cref="DrawQuad.IsOpaque"/>, and an upright rectangle.
    /// </summary>
    public static (int Quad, Rect Covered, float Saving)? Find(DrawList list, Rect area, int first = 0)
    {
        (int Quad, Rect Covered, float Saving)? best = null;
        var below = new List<Rect>();
        var quads = list.Quads;
        for (var i = first; i < quads.Count; i++)
        {
            var q = quads[i];
            var clip = list.Clips[q.Clip].Intersect(area);
            var bounds = q.Bounds.Intersect(clip);
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            if (q.IsOpaque && q.IsUpright && WholePixels(bounds) is { } covered)
            {
                var saving = first == 0 && i > 0 ? covered.Width * covered.Height : 0;
                foreach (var under in below) saving += Overlap(under, covered);
                if (saving > (best?.Saving ?? 0)) best = (i, covered, saving);
            }
            below.Add(bounds);
        }
        return best;
    }

    /// <summary>The parts of <paramref name="area"/> outside <paramref name="covered"/> (which lies inside it): up to four strips.</summary>
    public static void Around(Rect area, Rect covered, List<Rect> strips)
    {
        strips.Clear();
        Add(area.XMin, area.YMin, area.XMax, covered.YMin); // above
        Add(area.XMin, covered.YMax, area.XMax, area.YMax); // below
        Add(area.XMin, covered.YMin, covered.XMin, covered.YMax); // left
        Add(covered.XMax, covered.YMin, area.XMax, covered.YMax); // right

        void Add(float left, float top, float right, float bottom)
        {
            if (right > left && bottom > top) strips.Add(Rect.FromMinMax(new(left, top), new(right, bottom)));
        }
    }

    /// <summary>The pixels that lie wholly inside <paramref name="rect"/>; null when none does.</summary>
    private static Rect? WholePixels(Rect rect)
    {
        float left = MathF.Ceiling(rect.XMin), top = MathF.Ceiling(rect.YMin), right = MathF.Floor(rect.XMax), bottom = MathF.Floor(rect.YMax);
        return right > left && bottom > top ? Rect.FromMinMax(new(left, top), new(right, bottom)) : null;
    }

    private static float Overlap(Rect a, Rect b)
    {
        var both = a.Intersect(b);
        return both.Width > 0 && both.Height > 0 ? both.Width * both.Height : 0;
    }
}
