/*
 * Draws sea creatures and plants from simple canvas shapes, placed around a given point and scaled
 * by a size argument. No state is kept: each method paints straight onto the canvas, and the order
 * of its calls decides which part hides which. Moving parts take t or a phase that feeds a sine,
 * so the same arguments give the same picture. The y axis points down, so subtracting from y moves
 * up.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>The creatures and plants of the underwater pictures.</summary>
public static class SeaLife
{
    /// <summary>A fish centred on (x, y); <paramref name="facing"/> 1 swims right, -1 left; <paramref name="t"/> wags its tail.</summary>
    public static void Fish(Canvas c, float x, float y, float s, Rgb body, float facing = 1, float t = 0)
    {
        // The tail makes four full wags while t goes from 0 to 1, so both ends of that range match
        // and a loop closes without a jump. At the default 0 the tail is straight.
        var wag = MathF.Sin(t * MathF.Tau * 4) * s * 0.1f;
        // Multiplying the x offsets by facing mirrors them, which keeps the tail behind the body
        // in both directions.
        Vector2[] tail = [new(x - facing * s * 0.4f, y), new(x - facing * s * 0.8f, y - s * 0.3f + wag), new(x - facing * s * 0.8f, y + s * 0.3f + wag)];
        c.FillPolygon(tail, body.Mix(Palette.Sun, 0.3f));
        c.StrokePolygon(tail, 2, Palette.Ink);
        Animals.Outlined(c, x, y, s * 0.5f, s * 0.32f, body);
        // The stripes sit at -0.12, 0.02 and 0.16 of s towards the head, with half-heights of
        // 0.26, 0.23 and 0.20, so they shrink as the body narrows.
        for (var i = 0; i < 3; i++) c.FillEllipse(x - facing * s * (0.12f - i * 0.14f), y, s * 0.04f, s * 0.26f - i * s * 0.03f, body.Mix(Palette.White, 0.35f));
        // The added pixel here and in the pupil keeps the eye visible on very small fish.
        c.FillCircle(x + facing * s * 0.28f, y - s * 0.07f, s * 0.09f + 1, Palette.White);
        c.FillCircle(x + facing * s * 0.3f, y - s * 0.07f, s * 0.045f + 1, Palette.Ink);
        c.FillTriangle(x - s * 0.1f, y - s * 0.3f, x + s * 0.15f, y - s * 0.3f, x - facing * s * 0.1f, y - s * 0.5f, body.Mix(Palette.Ink, 0.2f));
    }

    public static void Crab(Canvas c, float x, float y, float s, float t = 0)
    {
        var red = new Rgb(0xe7, 0x4c, 0x3c);
        // The absolute value lets the claws only swell from their resting height, by up to 0.08 of
        // s and four times while t goes from 0 to 1.
        var pinch = MathF.Abs(MathF.Sin(t * MathF.Tau * 2)) * s * 0.08f;
        // One pass draws each half, with side flipping the x offsets. The body comes after the
        // loop so that it hides where the arms and eye stalks begin.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 3; i++) c.Line(x + side * s * 0.3f, y - s * 0.1f + i * s * 0.08f, x + side * s * 0.6f, y + s * 0.1f + i * s * 0.08f, 3, Palette.Ink);
            c.Line(x + side * s * 0.3f, y - s * 0.2f, x + side * s * 0.5f, y - s * 0.5f, 4, Palette.Ink);
            Animals.Outlined(c, x + side * s * 0.55f, y - s * 0.6f, s * 0.14f, s * 0.12f + pinch, red);
            c.Line(x + side * s * 0.1f, y - s * 0.25f, x + side * s * 0.15f, y - s * 0.45f, 2, Palette.Ink);
            c.FillCircle(x + side * s * 0.15f, y - s * 0.47f, s * 0.07f, Palette.White);
            c.FillCircle(x + side * s * 0.15f, y - s * 0.47f, s * 0.035f + 1, Palette.Ink);
        }
        Animals.Outlined(c, x, y - s * 0.1f, s * 0.38f, s * 0.24f, red);
        Figures.Face(c, x, y - s * 0.12f, s * 0.3f);
    }

    public static void Starfish(Canvas c, float x, float y, float r) => SkyFigures.Star(c, x, y, r, new Rgb(0xff, 0x9f, 0x1c), 0.3f);

    /// <summary>A waving strand of seaweed growing up from (x, y).</summary>
    public static void Seaweed(Canvas c, float x, float y, float h, Rgb colour, float phase)
    {
        const int Steps = 12;
        for (var i = 0; i < Steps; i++)
        {
            // Segment i ends at Sway(i + 1), which is exactly where the next one starts, so the
            // strand has no gaps.
            float Sway(int k) => MathF.Sin(phase + k * 0.6f) * h * 0.06f;
            // The strand tapers towards the tip: for h = 100 the width falls from 8 at the root to
            // 2.5 in the last segment.
            var w = MathF.Max(2, h * 0.06f * (1 - i / (float)Steps) + 2);
            c.Line(x + Sway(i), y - h * i / Steps, x + Sway(i + 1), y - h * (i + 1) / Steps, w + 2, Palette.Ink);
            c.Line(x + Sway(i), y - h * i / Steps, x + Sway(i + 1), y - h * (i + 1) / Steps, w, colour);
        }
    }

    public static void Bubble(Canvas c, float x, float y, float r)
    {
        // The discs go from large to small, so the larger ones remain only as a thin dark ring and
        // a pale rim.
        c.FillCircle(x, y, r + 2.5f, Palette.Ink, 0.5f);
        c.FillCircle(x, y, r + 1.5f, Palette.White, 0.8f);
        c.FillCircle(x, y, r, new Rgb(0x8e, 0xd1, 0xfc), 0.6f);
        c.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, Palette.White);
    }

    /// <summary>A turtle swimming right, centred on (x, y).</summary>
    public static void Turtle(Canvas c, float x, float y, float s)
    {
        var skin = new Rgb(0x95, 0xd5, 0xb2);
        // The flippers are drawn before the shell, which then covers their inner ends.
        foreach (var (dx, dy) in new[] { (-0.35f, -0.3f), (0.3f, -0.32f), (-0.35f, 0.3f), (0.3f, 0.32f) })
            Animals.Outlined(c, x + dx * s, y + dy * s, s * 0.18f, s * 0.09f, skin);
        Animals.Outlined(c, x + s * 0.62f, y - s * 0.05f, s * 0.17f, s * 0.14f, skin);
        c.FillCircle(x + s * 0.68f, y - s * 0.09f, s * 0.03f + 1, Palette.Ink);
        Animals.Outlined(c, x, y, s * 0.48f, s * 0.34f, new Rgb(0x2a, 0x9d, 0x8f));
        for (var i = -1; i <= 1; i++)
        {
            var h = new Vector2[6];
            // Corners 60 degrees apart make a hexagon 0.26 of s wide; with centres 0.27 of s
            // apart, the three plates do not overlap.
            for (var k = 0; k < 6; k++) h[k] = new Vector2(x + i * s * 0.27f + MathF.Cos(k * MathF.PI / 3) * s * 0.13f, y + MathF.Sin(k * MathF.PI / 3) * s * 0.13f);
            c.FillPolygon(h, new Rgb(0x26, 0x46, 0x53).Mix(Palette.Leaf, 0.5f));
            c.StrokePolygon(h, 1.5f, Palette.Ink);
        }
    }

    /// <summary>A jellyfish: a spotted bell at (x, y) with curly tentacles below.</summary>
    public static void Jellyfish(Canvas c, float x, float y, float s, Rgb colour)
    {
        // The tentacles come before the bell, so that it covers their upper ends.
        for (var i = 0; i < 5; i++)
        {
            var tx = x + (i - 2) * s * 0.18f;
            for (var k = 0; k < 8; k++)
            {
                // Adding i shifts the wave, so the five tentacles do not curl in step.
                float Curl(int j) => MathF.Sin(j * 0.9f + i) * s * 0.08f;
                c.Line(tx + Curl(k), y + k * s * 0.1f, tx + Curl(k + 1), y + (k + 1) * s * 0.1f, 2.5f, colour.Mix(Palette.Ink, 0.3f));
            }
        }
        Animals.Outlined(c, x, y, s * 0.48f, s * 0.36f, colour);
        for (var i = 0; i < 4; i++) c.FillCircle(x + (i - 1.5f) * s * 0.2f, y - s * 0.12f - (i % 2) * s * 0.08f, s * 0.05f, Palette.White);
        Figures.Face(c, x, y + s * 0.05f, s * 0.25f);
    }
}
