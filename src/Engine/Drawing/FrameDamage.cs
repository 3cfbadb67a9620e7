using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// What changed on screen from one frame's draw list to the next: the rectangle (screen pixels, y
/// down) outside which both lists draw exactly the same pixels, so that a renderer which keeps its
/// last frame needs to draw only that part again. Quads are compared in order: one that differs
/// (place, texture, its pixels, sampling or GPU copy, tint, shading, clip), or that only one of the
/// lists has, adds where it lies in either frame.
/// </summary>
public sealed class FrameDamage
{
    // Edges drawn smooth or multisampled may touch the pixel beside a quad's corners.
    private const float Bleed = 1;

    private readonly List<Entry> last = new();
    private Color lastBackground;
    private (int Width, int Height) lastSize = (-1, -1);

    private readonly record struct Entry(DrawQuad Quad, Rect Clip, int Version, bool Smooth, object? GpuCopy)
    {
        public static Entry Of(DrawList list, DrawQuad quad) =>
            new(quad, list.Clips[quad.Clip], quad.Texture.Version, quad.Texture.Smooth, quad.Texture.GpuCopy);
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
            if (before is { } b) Include(b);
        }
        lastBackground = background;
        lastSize = (width, height);

        var screen = new Rect(0, 0, width, height);
        if (whole) return screen;
        if (left > right || top > bottom) return null;
        var changed = Rect.FromMinMax(new(MathF.Floor(left - Bleed), MathF.Floor(top - Bleed)), new(MathF.Ceiling(right + Bleed), MathF.Ceiling(bottom + Bleed)));
        var drawn = changed.Intersect(screen);
        return drawn.Width > 0 && drawn.Height > 0 ? drawn : null;

        void Include(in Entry entry)
        {
            var q = entry.Quad;
            var minX = MathF.Max(MathF.Min(MathF.Min(q.TopLeft.X, q.TopRight.X), MathF.Min(q.BottomRight.X, q.BottomLeft.X)), entry.Clip.XMin);
            var minY = MathF.Max(MathF.Min(MathF.Min(q.TopLeft.Y, q.TopRight.Y), MathF.Min(q.BottomRight.Y, q.BottomLeft.Y)), entry.Clip.YMin);
            var maxX = MathF.Min(MathF.Max(MathF.Max(q.TopLeft.X, q.TopRight.X), MathF.Max(q.BottomRight.X, q.BottomLeft.X)), entry.Clip.XMax);
            var maxY = MathF.Min(MathF.Max(MathF.Max(q.TopLeft.Y, q.TopRight.Y), MathF.Max(q.BottomRight.Y, q.BottomLeft.Y)), entry.Clip.YMax);
            if (minX >= maxX || minY >= maxY) return; // clipped away in that frame
            left = MathF.Min(left, minX);
            top = MathF.Min(top, minY);
            right = MathF.Max(right, maxX);
            bottom = MathF.Max(bottom, maxY);
        }
    }

    /// <summary>Remembers <paramref name="list"/> as drawn, its textures' GPU copies as they are now.</summary>
    public void Drawn(DrawList list)
    {
        last.Clear();
        var quads = list.Quads;
        for (var i = 0; i < quads.Count; i++) last.Add(Entry.Of(list, quads[i]));
    }

    /// <summary>The kept frame is gone (a new buffer): the next frame is drawn whole.</summary>
    public void Forget() => lastSize = (-1, -1);
}
