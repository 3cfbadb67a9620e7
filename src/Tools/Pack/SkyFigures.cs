/*
 * Draws the sky shapes used by the scenes, each placed by a point and a size and painted straight
 * onto the canvas without kept state. Outlines come about in two ways: round shapes get a larger
 * ink copy underneath, while polygons are filled first and stroked afterwards. In both cases the
 * order of the calls matters, since a later shape covers an earlier one. Only Birds takes random
 * numbers; the others depend on their arguments alone.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>The things of the sky: sun, clouds, stars, balloons, kites and birds, outlined in ink like the rest.</summary>
public static class SkyFigures
{
    public static void Sun(Canvas c, float x, float y, float r, float t = 0)
    {
        for (var i = 0; i < 12; i++)
        {
            // The twelve rays stand 30 degrees apart, and t from 0 to 1 turns them by exactly one
            // such step, so the end of a loop looks like its start.
            var a = i * MathF.PI / 6 + t * MathF.PI / 6;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            // The ink ray is 3 wider than the yellow one drawn over it, which leaves a border of
            // 1.5 along each side.
            c.Line(x + cos * r * 1.25f, y + sin * r * 1.25f, x + cos * r * 1.7f, y + sin * r * 1.7f, r * 0.16f + 3, Palette.Ink);
            c.Line(x + cos * r * 1.25f, y + sin * r * 1.25f, x + cos * r * 1.7f, y + sin * r * 1.7f, r * 0.16f, Palette.Sun);
        }
        c.FillCircle(x, y, r + r * 0.08f, Palette.Ink);
        c.FillCircle(x, y, r, Palette.Sun);
        Figures.Face(c, x, y + r * 0.1f, r * 0.6f);
    }

    public static void Cloud(Canvas c, float x, float y, float s)
    {
        (float dx, float dy, float r)[] puffs = [(-0.6f, 0.1f, 0.4f), (-0.15f, -0.2f, 0.55f), (0.4f, -0.05f, 0.45f), (0.8f, 0.15f, 0.3f), (0.1f, 0.2f, 0.45f)];
        // All ink discs must be down before the first white one; in a single loop the rim of one
        // puff would cut across the white of its neighbour.
        foreach (var (dx, dy, r) in puffs) c.FillCircle(x + dx * s, y + dy * s, r * s + 2, Palette.Ink);
        foreach (var (dx, dy, r) in puffs) c.FillCircle(x + dx * s, y + dy * s, r * s, Palette.White);
    }

    /// <summary>A five-pointed star.</summary>
    public static void Star(Canvas c, float x, float y, float r, Rgb colour, float turn = 0)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starting at -PI / 2 puts the first tip at the top, and each point follows 36 degrees
            // later.
            var a = -MathF.PI / 2 + i * MathF.PI / 5 + turn;
            // Even points are the tips at r, odd ones the notches at 0.45 of r.
            var d = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new Vector2(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d);
        }
        c.FillPolygon(points, colour);
        // The lower limit keeps the outline of small stars visible; above r = 12.5 the width grows
        // with the star.
        c.StrokePolygon(points, MathF.Max(1.5f, r * 0.12f), Palette.Ink);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(Canvas c, float x, float y, float r, Rgb colour)
    {
        c.Line(x - r, y, x + r, y, MathF.Max(1.5f, r * 0.25f), colour);
        c.Line(x, y - r, x, y + r, MathF.Max(1.5f, r * 0.25f), colour);
        c.FillCircle(x, y, r * 0.3f, Palette.White);
    }

    /// <summary>A hot-air balloon with stripes and a basket, hanging from (x, y) its centre.</summary>
    public static void Balloon(Canvas c, float x, float y, float s, Rgb a, Rgb b)
    {
        // The ropes come first, so that the basket covers their lower ends.
        c.Line(x - s * 0.3f, y + s * 0.5f, x - s * 0.15f, y + s * 0.95f, 1.5f, Palette.Ink);
        c.Line(x + s * 0.3f, y + s * 0.5f, x + s * 0.15f, y + s * 0.95f, 1.5f, Palette.Ink);
        c.FillRoundRect(x - s * 0.17f, y + s * 0.9f, x + s * 0.17f, y + s * 1.15f, s * 0.04f, Palette.Ink);
        c.FillRoundRect(x - s * 0.14f, y + s * 0.93f, x + s * 0.14f, y + s * 1.12f, s * 0.03f, Palette.Bark);
        c.FillEllipse(x, y, s * 0.5f + 2, s * 0.58f + 2, Palette.Ink);
        c.FillEllipse(x, y, s * 0.5f, s * 0.58f, a);
        // The step of 2 skips 0 and gives only the left and right stripes; the taller middle one
        // follows.
        for (var i = -1; i <= 1; i += 2) c.FillEllipse(x + i * s * 0.27f, y, s * 0.09f, s * 0.52f, b);
        c.FillEllipse(x, y, s * 0.1f, s * 0.57f, b);
        c.FillEllipse(x - s * 0.2f, y - s * 0.3f, s * 0.08f, s * 0.12f, Palette.White, 0.7f);
    }

    /// <summary>Birds as little "v" strokes scattered over a band of sky.</summary>
    public static void Birds(Canvas c, float top, float bottom, int count, Random random)
    {
        for (var i = 0; i < count; i++)
        {
            var x = random.NextSingle() * c.Width;
            // This is where the wings meet; their tips lie up to 4.5 higher, so a bird can reach
            // slightly above top.
            var y = top + random.NextSingle() * (bottom - top);
            var s = 4 + random.NextSingle() * 5;
            c.Line(x - s, y - s * 0.5f, x, y, 2, Palette.Ink);
            c.Line(x, y, x + s, y - s * 0.5f, 2, Palette.Ink);
        }
    }

    /// <summary>A diamond kite at (x, y) with a wavy tail of bows.</summary>
    public static void Kite(Canvas c, float x, float y, float s, Rgb a, Rgb b)
    {
        // The corners run top, right, bottom, left, and the two fills below pick them by index.
        Vector2[] kite = [new(x, y - s), new(x + s * 0.6f, y - s * 0.1f), new(x, y + s), new(x - s * 0.6f, y - s * 0.1f)];
        c.FillPolygon(kite, a);
        // Two neighbouring corners and the crossing of the struts make one quarter; this one is
        // the upper right, the next the lower left, so the colours alternate.
        c.FillPolygon([kite[0], kite[1], new(x, y - s * 0.1f)], b);
        c.FillPolygon([kite[2], kite[3], new(x, y - s * 0.1f)], b);
        c.StrokePolygon(kite, 2.5f, Palette.Ink);
        c.Line(x, y - s, x, y + s, 1.5f, Palette.Ink);
        c.Line(x - s * 0.6f, y - s * 0.1f, x + s * 0.6f, y - s * 0.1f, 1.5f, Palette.Ink);
        var tail = new Vector2(x, y + s);
        for (var i = 1; i <= 5; i++)
        {
            // The sideways swing is measured from the kite and not from the last knot, so the tail
            // hangs below it and never strays more than 0.35 of s.
            var next = new Vector2(x + MathF.Sin(i * 1.3f) * s * 0.35f, y + s + i * s * 0.45f);
            c.Line(tail.X, tail.Y, next.X, next.Y, 1.5f, Palette.Ink);
            c.FillTriangle(next.X - s * 0.18f, next.Y - s * 0.1f, next.X - s * 0.18f, next.Y + s * 0.1f, next.X, next.Y, Palette.Bright[i % Palette.Bright.Length]);
            // The shift by 3 gives the two wings of a bow different colours; with eight colours, i
            // = 5 wraps round to index 0.
            c.FillTriangle(next.X + s * 0.18f, next.Y - s * 0.1f, next.X + s * 0.18f, next.Y + s * 0.1f, next.X, next.Y, Palette.Bright[(i + 3) % Palette.Bright.Length]);
            tail = next;
        }
    }
}
