using System.Numerics;
using Engine.Drawing;
using Engine.Media;

namespace Engine.Ui;

/// <summary>
/// A ring filled clockwise from the top by <see cref="FillAmount"/> (the hold-to-play reticle).
/// It is drawn into its own small texture on the CPU, with smooth edges, and redrawn only when the
/// fill, the thickness or its size on screen changes.
/// </summary>
public sealed class RadialRing : Graphic
{
    private const int MaxPixels = 512;
    private Texture? texture;
    private (int Size, int Steps, float Thickness) drawn = (-1, -1, -1);

    /// <summary>The filled part of the ring, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Width of the ring in canvas units.</summary>
    public float Thickness { get; set; } = 6f;

    /// <summary>The pixels as last drawn (null before the first draw).</summary>
    public Texture? Texture => texture;

    public override void Paint(DrawList list, in UiFrame frame)
    {
        var color = DrawColor;
        var rect = frame.Rect;
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var size = Math.Clamp((int)MathF.Ceiling(MathF.Min(rect.Width, rect.Height) * frame.ScaleFactor), 2, MaxPixels);
        // One step per pixel of circumference is as fine as the eye can see.
        var steps = (int)MathF.Round(Math.Clamp(FillAmount, 0f, 1f) * size * MathF.PI);
        var key = (size, steps, Thickness * frame.ScaleFactor);
        if (key != drawn) Redraw(size, steps / (size * MathF.PI), key.Item3);
        drawn = key;
        var side = MathF.Min(rect.Width, rect.Height);
        var square = new Rect(rect.Center.X - side / 2, rect.Center.Y - side / 2, side, side);
        UiDraw.Quad(list, texture!, frame.Map, square, Vector2.Zero, Vector2.One, color, Shading);
    }

    private void Redraw(int size, float fill, float thickness)
    {
        var pixels = texture != null && texture.Width == size ? texture.Pixels : new byte[size * size * 4];
        var outer = size / 2f;
        var inner = MathF.Max(0f, outer - thickness);
        var sweep = fill * 2 * MathF.PI;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - outer;
            var dy = y + 0.5f - outer;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var radial = Math.Clamp(outer - r, 0f, 1f) * Math.Clamp(r - inner, 0f, 1f);
            // Angle clockwise from the top (rows run downwards); the edge of the sweep is smoothed by a pixel.
            var angle = MathF.Atan2(dx, -dy);
            if (angle < 0) angle += 2 * MathF.PI;
            var along = fill >= 1f ? 1f : Math.Clamp((sweep - angle) * r + 0.5f, 0f, 1f);
            var at = (y * size + x) * 4;
            pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
            pixels[at + 3] = (byte)MathF.Round(radial * along * 255f);
        }
        if (texture == null) texture = new Texture(size, size, pixels, "ring");
        else if (texture.Width != size) texture.SetPixels(size, size, pixels);
        else texture.Apply();
    }
}
