/*
 * Draws animals onto a Canvas from ellipses, discs, triangles and strokes. Every position is an
 * offset from (x, y) multiplied by the size s, and since y grows downwards, subtracting moves up.
 * Later shapes cover earlier ones, so the order of calls decides what is in front: usually legs or
 * tail, then body, head and face. Outlined gives parts their ink rim and Legs serves the
 * four-legged animals. Small constants such as + 1 or + 2 are pixels that do not scale, which
 * keeps eyes and rims visible at small sizes.
 */
namespace Tools.Pack;

/// <summary>Friendly round animals made of simple shapes, standing on (x, y) unless said otherwise.</summary>
public static class Animals
{
    private static readonly Rgb Hoof = new(0x5a, 0x45, 0x40);

    /// <summary>
    /// The feet are at y and the head is on the right; the horns reach about 1.1 s above the ground
    /// and the tail 0.8 s to the left.
    /// </summary>
    public static void Cow(Canvas c, float x, float y, float s)
    {
        // Drawn first so that the body hides the tops: legs reach 0.4 s up, while the body's lower
        // edge is at 0.55 - 0.32 = 0.23 s.
        Legs(c, x, y, s, Hoof);
        Outlined(c, x, y - s * 0.55f, s * 0.6f, s * 0.32f, Palette.White);
        c.FillEllipse(x - s * 0.2f, y - s * 0.6f, s * 0.16f, s * 0.12f, Palette.Ink);
        c.FillEllipse(x + s * 0.25f, y - s * 0.45f, s * 0.12f, s * 0.1f, Palette.Ink);
        c.Line(x - s * 0.6f, y - s * 0.6f, x - s * 0.8f, y - s * 0.35f, 2, Palette.Ink);
        Outlined(c, x + s * 0.62f, y - s * 0.8f, s * 0.24f, s * 0.22f, Palette.White);
        // The muzzle must follow the head it lies on, and the nostrils must follow the muzzle.
        Outlined(c, x + s * 0.7f, y - s * 0.68f, s * 0.17f, s * 0.1f, Palette.Pink);
        c.FillCircle(x + s * 0.64f, y - s * 0.68f, s * 0.025f + 1, Palette.Ink);
        c.FillCircle(x + s * 0.76f, y - s * 0.68f, s * 0.025f + 1, Palette.Ink);
        c.FillCircle(x + s * 0.55f, y - s * 0.88f, s * 0.035f + 1, Palette.Ink);
        c.FillCircle(x + s * 0.72f, y - s * 0.88f, s * 0.035f + 1, Palette.Ink);
        c.Line(x + s * 0.48f, y - s * 1.0f, x + s * 0.42f, y - s * 1.1f, 3, Palette.Sun);
        c.Line(x + s * 0.76f, y - s * 1.0f, x + s * 0.82f, y - s * 1.1f, 3, Palette.Sun);
    }

    public static void Sheep(Canvas c, float x, float y, float s)
    {
        // At 0.8 s the legs are 0.32 s tall, enough to end inside the wool, whose lowest disc
        // comes down to about 0.13 s.
        Legs(c, x, y, s * 0.8f, Palette.Ink);
        // All nine ink discs come before the first white one. In a single loop each rim would be
        // drawn across its white neighbour; this way ink is left only around the outside of the
        // fleece.
        for (var i = 0; i < 9; i++)
        {
            // Nine steps around a flattened ring, 40 degrees apart. Both loops must use the same
            // angles and centres for the rim to fit.
            var a = i * MathF.Tau / 9;
            c.FillCircle(x + MathF.Cos(a) * s * 0.4f, y - s * 0.55f + MathF.Sin(a) * s * 0.22f, s * 0.2f + 2, Palette.Ink);
        }
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9;
            c.FillCircle(x + MathF.Cos(a) * s * 0.4f, y - s * 0.55f + MathF.Sin(a) * s * 0.22f, s * 0.2f, Palette.White);
        }
        // Fills the middle, which the ring of discs does not fully cover.
        c.FillEllipse(x, y - s * 0.55f, s * 0.4f, s * 0.24f, Palette.White);
        Outlined(c, x + s * 0.55f, y - s * 0.7f, s * 0.17f, s * 0.2f, new Rgb(0x4a, 0x3c, 0x3a));
        c.FillCircle(x + s * 0.6f, y - s * 0.74f, s * 0.04f + 1, Palette.White);
    }

    public static void Pig(Canvas c, float x, float y, float s)
    {
        Legs(c, x, y, s * 0.8f, Palette.Pink.Mix(Palette.Ink, 0.3f));
        Outlined(c, x, y - s * 0.5f, s * 0.55f, s * 0.35f, Palette.Pink);
        Outlined(c, x + s * 0.55f, y - s * 0.62f, s * 0.28f, s * 0.26f, Palette.Pink);
        Outlined(c, x + s * 0.72f, y - s * 0.56f, s * 0.1f, s * 0.08f, Palette.Pink.Mix(Palette.Tomato, 0.3f));
        c.FillCircle(x + s * 0.69f, y - s * 0.56f, 1.5f, Palette.Ink);
        c.FillCircle(x + s * 0.75f, y - s * 0.56f, 1.5f, Palette.Ink);
        c.FillCircle(x + s * 0.5f, y - s * 0.72f, s * 0.035f + 1, Palette.Ink);
        c.FillTriangle(x + s * 0.38f, y - s * 0.8f, x + s * 0.5f, y - s * 0.86f, x + s * 0.4f, y - s * 1.0f, Palette.Pink.Mix(Palette.Tomato, 0.3f));
        // The curly tail: six short strokes follow a sine from 0 to 6 radians, just under one full
        // wave, from the rump to about 0.76 s left of x.
        for (var i = 0; i < 6; i++) c.Line(x - s * 0.55f - i * s * 0.03f, y - s * 0.5f - MathF.Sin(i) * s * 0.06f, x - s * 0.58f - (i + 1) * s * 0.03f, y - s * 0.5f - MathF.Sin(i + 1) * s * 0.06f, 2, Palette.Ink);
    }

    public static void Chicken(Canvas c, float x, float y, float s)
    {
        // Two thin legs of its own, because Legs draws four; the body then covers their tops.
        c.Line(x - s * 0.1f, y - s * 0.3f, x - s * 0.12f, y, 2, Palette.Sun);
        c.Line(x + s * 0.1f, y - s * 0.3f, x + s * 0.12f, y, 2, Palette.Sun);
        Outlined(c, x, y - s * 0.5f, s * 0.32f, s * 0.26f, Palette.White);
        Outlined(c, x + s * 0.25f, y - s * 0.82f, s * 0.16f, s * 0.16f, Palette.White);
        // The comb is centred 1.0 s up, near the top edge of the head at 0.98 s, so about half of
        // it stands out.
        c.FillCircle(x + s * 0.25f, y - s * 1.0f, s * 0.07f, Palette.Tomato);
        c.FillTriangle(x + s * 0.4f, y - s * 0.86f, x + s * 0.56f, y - s * 0.8f, x + s * 0.4f, y - s * 0.74f, Palette.Sun);
        c.FillCircle(x + s * 0.3f, y - s * 0.86f, 1.5f + s * 0.02f, Palette.Ink);
        c.FillEllipse(x - s * 0.05f, y - s * 0.5f, s * 0.16f, s * 0.1f, Palette.Sun.Mix(Palette.White, 0.5f));
    }

    /// <summary>A parrot perched on (x, y), facing right; <paramref name="t"/> ruffles its wing.</summary>
    public static void Parrot(Canvas c, float x, float y, float s, float t = 0)
    {
        var red = new Rgb(0xe6, 0x39, 0x46);
        // The tail hangs 0.6 s below the perch, so leave room under y.
        c.FillTriangle(x - s * 0.1f, y - s * 0.1f, x + s * 0.1f, y - s * 0.1f, x - s * 0.05f, y + s * 0.6f, new Rgb(0x4c, 0x8e, 0xf7));
        Outlined(c, x, y - s * 0.4f, s * 0.22f, s * 0.35f, red);
        Outlined(c, x + s * 0.05f, y - s * 0.8f, s * 0.18f, s * 0.17f, red);
        c.FillCircle(x + s * 0.1f, y - s * 0.82f, s * 0.07f, Palette.White);
        c.FillCircle(x + s * 0.11f, y - s * 0.82f, s * 0.035f + 1, Palette.Ink);
        c.FillTriangle(x + s * 0.18f, y - s * 0.85f, x + s * 0.34f, y - s * 0.75f, x + s * 0.18f, y - s * 0.66f, Palette.Sun);
        // Two full beats while t goes from 0 to 1, with equal ends, so a clip over that range
        // loops. At t = 0.125 the sine is 1 and the wing sits 0.08 s lower.
        var flap = MathF.Sin(t * MathF.Tau * 2) * s * 0.08f;
        Outlined(c, x - s * 0.08f, y - s * 0.4f + flap, s * 0.14f, s * 0.25f, Palette.Leaf);
        c.FillEllipse(x - s * 0.08f, y - s * 0.28f + flap, s * 0.1f, s * 0.1f, Palette.Sun);
    }

    /// <summary>An owl sitting on (x, y).</summary>
    public static void Owl(Canvas c, float x, float y, float s)
    {
        var brown = new Rgb(0xa0, 0x6c, 0x4a);
        Outlined(c, x, y - s * 0.45f, s * 0.35f, s * 0.45f, brown);
        // The ear tufts are drawn after the body and without a rim, so they merge into it.
        c.FillTriangle(x - s * 0.32f, y - s * 0.72f, x - s * 0.1f, y - s * 0.85f, x - s * 0.3f, y - s * 1.0f, brown);
        c.FillTriangle(x + s * 0.32f, y - s * 0.72f, x + s * 0.1f, y - s * 0.85f, x + s * 0.3f, y - s * 1.0f, brown);
        c.FillEllipse(x, y - s * 0.3f, s * 0.22f, s * 0.25f, brown.Mix(Palette.White, 0.5f));
        // Mirrors the eye to both sides. The ink disc is 0.01 s + 1 pixel larger than the white
        // one, which leaves a thin ring.
        foreach (var side in new[] { -1f, 1f })
        {
            c.FillCircle(x + side * s * 0.15f, y - s * 0.65f, s * 0.13f + 1, Palette.Ink);
            c.FillCircle(x + side * s * 0.15f, y - s * 0.65f, s * 0.12f, Palette.White);
            c.FillCircle(x + side * s * 0.15f, y - s * 0.65f, s * 0.06f, Palette.Ink);
        }
        c.FillTriangle(x - s * 0.05f, y - s * 0.55f, x + s * 0.05f, y - s * 0.55f, x, y - s * 0.45f, Palette.Sun);
    }

    /// <summary>A monkey hanging with one arm from a point above (x, y), (x, y) its body's centre.</summary>
    public static void Monkey(Canvas c, float x, float y, float s)
    {
        var fur = new Rgb(0x8d, 0x5a, 0x3b);
        // The same stroke twice, first in ink and 3 pixels wider, leaves a rim of 1.5 pixels on
        // each side. The hand ends at (x + 0.3 s, y - 0.8 s), the place for a branch or rope.
        c.Line(x + s * 0.2f, y - s * 0.1f, x + s * 0.3f, y - s * 0.8f, s * 0.1f + 3, Palette.Ink);
        c.Line(x + s * 0.2f, y - s * 0.1f, x + s * 0.3f, y - s * 0.8f, s * 0.1f, fur);
        c.Line(x - s * 0.15f, y + s * 0.3f, x - s * 0.5f, y + s * 0.5f, s * 0.06f, fur);
        Outlined(c, x, y + s * 0.1f, s * 0.25f, s * 0.3f, fur);
        Outlined(c, x, y - s * 0.35f, s * 0.26f, s * 0.24f, fur);
        c.FillEllipse(x, y - s * 0.3f, s * 0.18f, s * 0.15f, new Rgb(0xf3, 0xc9, 0x9c));
        foreach (var side in new[] { -1f, 1f })
        {
            // The ears sit 0.3 s out, past the head's half width of 0.26 s, so they stick out at
            // the sides.
            c.FillCircle(x + side * s * 0.3f, y - s * 0.38f, s * 0.09f, fur);
            c.FillCircle(x + side * s * 0.08f, y - s * 0.36f, s * 0.03f + 1, Palette.Ink);
        }
        c.Line(x - s * 0.06f, y - s * 0.24f, x + s * 0.06f, y - s * 0.24f, 1.5f, Palette.Ink);
    }

    /// <summary>
    /// Draws four strokes from 0.4 s above the ground down to y. The width is at least 2 pixels: s
    /// = 20 would give 1.8. Call it before drawing the body, which has to cover the tops.
    /// </summary>
    private static void Legs(Canvas c, float x, float y, float s, Rgb colour)
    {
        foreach (var dx in new[] { -0.4f, -0.2f, 0.2f, 0.4f }) c.Line(x + dx * s, y - s * 0.4f, x + dx * s, y, MathF.Max(2, s * 0.09f), colour);
    }

    /// <summary>An ellipse with an ink rim.</summary>
    public static void Outlined(Canvas c, float x, float y, float rx, float ry, Rgb colour)
    {
        // The rim lies outside the given radii, so the drawn shape is 2 pixels larger on each side
        // whatever its size.
        c.FillEllipse(x, y, rx + 2, ry + 2, Palette.Ink);
        c.FillEllipse(x, y, rx, ry, colour);
    }
}
