using System.Numerics;
using Engine.Drawing;
using Engine.Media;

namespace Engine.Ui;

/// <summary>
/// Draws a sprite in the node's rectangle: stretched, kept to its aspect, or nine-sliced by the
/// sprite's border (rounded panels; a patch with no pixel that shows is left out). Without a sprite
/// it is a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite pixels per canvas unit at a pixels-per-unit of 100, as sprites are usually made.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple images only: fit inside the rectangle keeping the sprite's proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images only: whether the middle patch is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>A soft shadow drawn beneath the image, following its tilt and opacity.</summary>
    public ShadowStyle? Shadow { get; set; }

    public override void Paint(DrawList list, in UiFrame frame)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        if (Shadow is { } shadow) PaintShadow(list, frame, shadow, color.A);
        if (Sprite == null)
        {
            UiDraw.Quad(list, Texture.Blank, frame.Map, frame.Rect, Vector2.Zero, Vector2.One, color, Shading);
            return;
        }
        if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero) PaintSliced(list, frame.Map, frame.Rect, Sprite, color, FillCenter, Shading);
        else PaintSimple(list, frame, Sprite, color);
    }

    private static void PaintShadow(DrawList list, in UiFrame frame, ShadowStyle shadow, float opacity)
    {
        var sprite = RoundedSprites.Shadow(shadow.Radius, shadow.Blur);
        var m = RoundedSprites.ShadowMargin(shadow.Blur);
        var r = frame.Rect;
        var area = new Rect(r.X - m + shadow.Offset.X, r.Y - m + shadow.Offset.Y, r.Width + 2 * m, r.Height + 2 * m);
        var color = shadow.Color.WithAlpha(shadow.Color.A * opacity);
        PaintSliced(list, frame.Map, area, sprite, color, fillCenter: true, Shading.Normal);
    }

    private void PaintSimple(DrawList list, in UiFrame frame, Sprite sprite, Color color)
    {
        var rect = PreserveAspect ? Fit(frame.Rect, sprite.Rect.Width / sprite.Rect.Height) : frame.Rect;
        var (uv0, uv1) = UiDraw.SpriteUv(sprite);
        UiDraw.Quad(list, sprite.Texture, frame.Map, rect, uv0, uv1, color, Shading);
    }

    private static Rect Fit(Rect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Height <= 0f) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private static void PaintSliced(DrawList list, in ScreenMapping map, Rect rect, Sprite sprite, Color color, bool fillCenter, Shading shading)
    {
        var texture = sprite.Texture;
        var r = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var unit = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        // Borders shrink together, keeping corners round, when the rectangle is smaller than they are.
        var fit = MathF.Min(1f, MathF.Min(
            (b.X + b.Z) * unit > rect.Width ? rect.Width / ((b.X + b.Z) * unit) : 1f,
            (b.Y + b.W) * unit > rect.Height ? rect.Height / ((b.Y + b.W) * unit) : 1f));
        var k = unit * fit;
        Span<float> xs = [rect.XMin, rect.XMin + b.X * k, rect.XMax - b.Z * k, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y * k, rect.YMax - b.W * k, rect.YMax];
        // Texture coordinates: u left to right, v from the top row down.
        Span<float> us = [r.XMin / texture.Width, (r.XMin + b.X) / texture.Width, (r.XMax - b.Z) / texture.Width, r.XMax / texture.Width];
        Span<float> vs = [1f - r.YMin / texture.Height, 1f - (r.YMin + b.Y) / texture.Height, 1f - (r.YMax - b.W) / texture.Height, 1f - r.YMax / texture.Height];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if ((row == 1 && col == 1 && !fillCenter) || sprite.IsSliceClear(row, col)) continue;
            var patch = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            UiDraw.Quad(list, texture, map, patch, new Vector2(us[col], vs[row + 1]), new Vector2(us[col + 1], vs[row]), color, shading, sprite.IsSliceOpaque(row, col));
        }
    }
}
