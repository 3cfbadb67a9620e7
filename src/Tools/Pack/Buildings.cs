/*
 * Draws buildings and fences onto a Canvas, back to front, so that each later part covers what
 * lies behind it. Barn and Castle are centred on x and scale with s, whereas TownHouse and Fence
 * start at their left edge and mix given sizes with fixed pixel measures. Box, Window and
 * Battlements are the shared parts, each painting a larger ink shape first and the colour on top,
 * which leaves a rim. TownHouse takes its variety from the Random it is given, so its look depends
 * on the order of draws.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>Barns, castles, town houses and fences, standing on (x, y).</summary>
public static class Buildings
{
    private static readonly Rgb BarnRed = new(0xd6, 0x45, 0x45);
    private static readonly Rgb Stone = new(0xc9, 0xb8, 0xd8);
    private static readonly Rgb Lamp = new(0xff, 0xe0, 0x8a);

    public static void Barn(Canvas c, float x, float y, float s)
    {
        Box(c, x - s * 0.5f, y - s * 0.7f, x + s * 0.5f, y, BarnRed);
        // The eaves overhang the wall by 0.1 s on each side and start just below its top edge, so
        // no gap shows between them.
        Vector2[] roof = [new(x - s * 0.6f, y - s * 0.68f), new(x, y - s * 1.15f), new(x + s * 0.6f, y - s * 0.68f)];
        c.FillPolygon(roof, new Rgb(0x7a, 0x3b, 0x3b));
        c.StrokePolygon(roof, 3, Palette.Ink);
        // Five lines at the inner sixths of the wall suggest planks; the door painted next covers
        // their lower parts.
        for (var i = 1; i < 6; i++) c.Line(x - s * 0.5f + i * s / 6, y - s * 0.7f, x - s * 0.5f + i * s / 6, y, 1.5f, BarnRed.Mix(Palette.Ink, 0.3f));
        Box(c, x - s * 0.22f, y - s * 0.42f, x + s * 0.22f, y, Palette.White);
        c.Line(x - s * 0.22f, y - s * 0.42f, x + s * 0.22f, y, 3, BarnRed);
        c.Line(x + s * 0.22f, y - s * 0.42f, x - s * 0.22f, y, 3, BarnRed);
        c.FillCircle(x, y - s * 0.85f, s * 0.1f + 2, Palette.Ink);
        c.FillCircle(x, y - s * 0.85f, s * 0.1f, Palette.White);
        c.Line(x, y - s * 0.85f, x + s * 0.06f, y - s * 0.85f, 2, Palette.Ink);
        c.Line(x, y - s * 0.85f, x, y - s * 0.92f, 2, Palette.Ink);
    }

    /// <summary>A castle with three towers, flags and lit windows.</summary>
    public static void Castle(Canvas c, float x, float y, float s)
    {
        Box(c, x - s * 0.45f, y - s * 0.6f, x + s * 0.45f, y, Stone);
        Battlements(c, x - s * 0.45f, x + s * 0.45f, y - s * 0.6f, s * 0.08f);
        // Each pair is a tower's offset from the centre and its wall height, in units of s. Roof
        // and flagpole add 0.35 and 0.18, so the middle tower reaches 1.25 + 0.53 = 1.78 s.
        foreach (var (dx, h) in new[] { (-0.55f, 0.95f), (0.55f, 0.95f), (0f, 1.25f) })
        {
            var cx = x + dx * s;
            Box(c, cx - s * 0.13f, y - s * h, cx + s * 0.13f, y, Stone.Mix(Palette.White, 0.15f));
            Vector2[] roof = [new(cx - s * 0.18f, y - s * h), new(cx, y - s * (h + 0.35f)), new(cx + s * 0.18f, y - s * h)];
            c.FillPolygon(roof, Palette.Lilac.Mix(Palette.Tomato, 0.35f));
            c.StrokePolygon(roof, 2.5f, Palette.Ink);
            var top = y - s * (h + 0.35f);
            c.Line(cx, top, cx, top - s * 0.18f, 2, Palette.Ink);
            c.FillTriangle(cx, top - s * 0.18f, cx + s * 0.16f, top - s * 0.14f, cx, top - s * 0.1f, Palette.Sun);
            Window(c, cx, y - s * (h - 0.2f), s * 0.05f);
        }
        // The step of 2 visits -1 and 1, giving one window on each side of the gate.
        for (var i = -1; i <= 1; i += 2) Window(c, x + i * s * 0.25f, y - s * 0.35f, s * 0.05f);
        c.FillCircle(x, y - s * 0.25f, s * 0.14f + 2, Palette.Ink);
        c.FillCircle(x, y - s * 0.25f, s * 0.14f, Palette.Bark);
        // Widens the lower half of the disc into a rectangle, which makes a gate with a round top.
        c.FillRect((int)(x - s * 0.14f), (int)(y - s * 0.25f), (int)(x + s * 0.14f), (int)y, Palette.Bark);
        c.Line(x, y - s * 0.39f, x, y, 1.5f, Palette.Ink);
    }

    /// <summary>A narrow town house with a grid of windows and a door.</summary>
    public static void TownHouse(Canvas c, float x, float y, float w, float h, Rgb wall, Random random)
    {
        // Here x is the left edge of the wall, not its centre.
        Box(c, x, y - h, x + w, y, wall);
        Vector2[] roof = [new(x - 3, y - h), new(x + w / 2, y - h - w * 0.45f), new(x + w + 3, y - h)];
        c.FillPolygon(roof, wall.Mix(Palette.Ink, 0.45f));
        c.StrokePolygon(roof, 2, Palette.Ink);
        // One column per full 22 pixels of width and at least one: a width of 70 gives 3.
        var columns = Math.Max(1, (int)(w / 22));
        // The 26 pixels taken off leave room for the door: from h = 52 up, the lowest window and
        // its box end at least 21 pixels above the ground, and the door is 20 high.
        var rows = Math.Max(1, (int)((h - 26) / 26));
        for (var row = 0; row < rows; row++)
            for (var column = 0; column < columns; column++)
            {
                // Centres each window in its share of the width: for w = 66 and 3 columns the
                // centres are at 11, 33 and 55.
                var wx = x + (column + 0.5f) * w / columns;
                var wy = y - h + 14 + row * 26;
                // Two windows in three are lit on average. Each draw moves the shared Random on,
                // so adding, dropping or reordering one changes everything drawn from it
                // afterwards.
                var lit = random.Next(3) != 0;
                c.FillRect((int)(wx - 6), (int)wy, (int)(wx + 6), (int)(wy + 14), Palette.Ink);
                c.FillRect((int)(wx - 4), (int)(wy + 2), (int)(wx + 4), (int)(wy + 12), lit ? Lamp : Palette.Sky);
                if (random.Next(2) == 0) c.FillRect((int)(wx - 7), (int)(wy + 14), (int)(wx + 7), (int)(wy + 17), Palette.Pick(random));
            }
        c.FillRoundRect(x + w / 2 - 7, y - 20, x + w / 2 + 7, y, 5, Palette.Ink);
        c.FillRoundRect(x + w / 2 - 5, y - 18, x + w / 2 + 5, y, 4, Palette.Pick(random));
    }

    /// <summary>A white picket fence from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    public static void Fence(Canvas c, float x0, float x1, float y, float h)
    {
        // A soft rim: the repeated posts should not outshine the one-of-a-kind things for the tracker.
        var rim = Palette.Ink.Mix(Palette.White, 0.6f);
        c.Line(x0, y - h * 0.35f, x1, y - h * 0.35f, 2, rim);
        c.Line(x0, y - h * 0.7f, x1, y - h * 0.7f, 2, rim);
        // Posts are 0.2 h wide and 0.4 h apart, so gaps equal posts, and the last one may stand
        // short of x1. The height must be above zero, or x would not advance.
        for (var x = x0; x <= x1; x += h * 0.4f)
        {
            Vector2[] post = [new(x - h * 0.1f, y), new(x - h * 0.1f, y - h * 0.85f), new(x, y - h), new(x + h * 0.1f, y - h * 0.85f), new(x + h * 0.1f, y)];
            c.FillPolygon(post, Palette.White);
            c.StrokePolygon(post, 1, rim);
        }
    }

    /// <summary>
    /// The pane is 2 r wide, reaching 1.6 r above y and r below it; the corner radius r rounds its
    /// top and bottom fully.
    /// </summary>
    private static void Window(Canvas c, float x, float y, float r)
    {
        c.FillRoundRect(x - r - 2, y - r * 1.6f - 2, x + r + 2, y + r + 2, r, Palette.Ink);
        c.FillRoundRect(x - r, y - r * 1.6f, x + r, y + r, r, Lamp);
    }

    /// <summary>
    /// Teeth and gaps are equally wide, and a tooth is drawn only if it fits before x1. The castle
    /// wall, 0.9 s wide with teeth of 0.08 s, gets six.
    /// </summary>
    private static void Battlements(Canvas c, float x0, float x1, float y, float size)
    {
        for (var x = x0; x + size <= x1; x += size * 2)
        {
            c.FillRect((int)(x - 2), (int)(y - size - 2), (int)(x + size + 2), (int)y, Palette.Ink);
            c.FillRect((int)x, (int)(y - size), (int)(x + size), (int)y, Stone);
        }
    }

    /// <summary>A filled rectangle with an ink rim and a few brick marks.</summary>
    private static void Box(Canvas c, float x0, float y0, float x1, float y1, Rgb colour)
    {
        c.FillRect((int)(x0 - 2), (int)(y0 - 2), (int)(x1 + 2), (int)(y1 + 2), Palette.Ink);
        c.FillRect((int)x0, (int)y0, (int)x1, (int)y1, colour);
        // A brick is an eighth of the width but at least 6 pixels, so narrow walls are not crowded
        // with marks.
        var brick = MathF.Max(6, (x1 - x0) / 8);
        // One mark per row, shifted by 0, 1 or 2 bricks according to y on the canvas: at y / brick
        // = 10 the remainder is 1, and the mark runs from 1.5 to 2.5 bricks.
        for (var y = y0 + brick; y < y1 - brick / 2; y += brick * 1.6f)
            c.Line(x0 + brick * ((int)(y / brick) % 3 + 0.5f), y, x0 + brick * ((int)(y / brick) % 3 + 1.5f), y, 1.2f, colour.Mix(Palette.Ink, 0.25f));
    }
}
