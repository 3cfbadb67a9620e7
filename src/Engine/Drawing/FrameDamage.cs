using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// What changed on screen from one frame's draw list to the next: the rectangle (screen pixels, y
/// down) outside which both lists draw exactly the same pixels, so that a renderer which keeps its
/// last frame needs to draw only that part again. Quads are compared in order: one that differs
/// (place, texture, its pixels, sampling or GPU copy, tint as drawn, shading, clip), or that only one
/// of the lists has, adds where it lies in either frame. Tints are compared as the screen shows them,
/// eight bits a channel: a fade's step too small to show changes nothing.
/// </summary>
public sealed class FrameDamage
{
    // The edges of a turned quad, or of one between pixels, drawn smooth or multisampled, may touch the
    // pixel beside them; an upright quad on whole pixels covers exactly its own.
    private const float Bleed = 1;

    private readonly List<Entry> last = new();
    private Color lastBackground;
    private (int Width, int Height) lastSize = (-1, -1);

    private readonly record struct Entry(DrawQuad Quad, Rect Clip, int Version, bool Smooth, object? GpuCopy)
    {
        public static Entry Of(DrawList list, DrawQuad quad) =>
            new(quad with { Tint = AsDrawn(quad.Tint) }, list.Clips[quad.Clip], quad.Texture.Version, quad.Texture.Smooth, quad.Texture.GpuCopy);

        private static Color AsDrawn(Color tint)
        {
            var (r, g, b, a) = tint.ToBytes();
            return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        }
    }

    /// <summary>
    /// The part of the screen to draw again for <paramref name="list"/>: all of it after <see cref="Forget"/>
    /// or a change of size or background, null when nothing changed. Call <see cref="Drawn"/> once it is drawn.
    /// </summary>
    public Rect? Next(DrawList list, Color background, int width, int height)
    {
        var whole = lastSize != (width, height) || background != lastBackground;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var quads = list.Quads;
        var count = Math.Max(quads.Count, last.Count);
        for (var i = 0; i < count; i++)
        {
            Entry? now = i < quads.Count ? Entry.Of(list, quads[i]) : null;
            Entry? before = i < last.Count ? last[i] : null;
            if (whole || now == before) continue;
            if (now is { } n) Include(n);
            if (before is { } o) Include(o);
        }
        lastBackground = background;
        lastSize = (width, height);

        var screen = new Rect(0, 0, width, height);
        if (whole) return screen;
        if (left > right || top > bottom) return null;
        var changed = Rect.FromMinMax(new(MathF.Floor(left), MathF.Floor(top)), new(MathF.Ceiling(right), MathF.Ceiling(bottom)));
        var drawn = changed.Intersect(screen);
        return drawn.Width > 0 && drawn.Height > 0 ? drawn : null;

        void Include(in Entry entry)
        {
            var q = entry.Quad;
            var bounds = q.Bounds;
            var minX = MathF.Max(bounds.XMin, entry.Clip.XMin);
            var minY = MathF.Max(bounds.YMin, entry.Clip.YMin);
            var maxX = MathF.Min(bounds.XMax, entry.Clip.XMax);
            var maxY = MathF.Min(bounds.YMax, entry.Clip.YMax);
            if (minX >= maxX || minY >= maxY) return; // clipped away in that frame
            var bleed = IsUprightOnWholePixels(q) ? 0 : Bleed;
            left = MathF.Min(left, minX - bleed);
            top = MathF.Min(top, minY - bleed);
            right = MathF.Max(right, maxX + bleed);
            bottom = MathF.Max(bottom, maxY + bleed);
        }
    }

    /// <summary>Remembers <paramref name="list"/> as drawn, its textures' GPU copies as they are now.</summary>
    public void Drawn(DrawList list)
    {
        last.Clear();
        var quads = list.Quads;
        for (var i = 0; i < quads.Count; i++) last.Add(Entry.Of(list, quads[i]));
    }

    private static bool IsUprightOnWholePixels(in DrawQuad q) =>
        q.IsUpright && float.IsInteger(q.TopLeft.X) && float.IsInteger(q.TopLeft.Y) && float.IsInteger(q.BottomRight.X) && float.IsInteger(q.BottomRight.Y);

    /// <summary>The kept frame is gone (a new buffer): the next frame is drawn whole.</summary>
    public void Forget() => lastSize = (-1, -1);
}
