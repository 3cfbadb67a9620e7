namespace Tools.Pack;

/// <summary>
/// The everyday things of the illustrations, each drawn around a point at a size, outlined in ink
/// like a picture book. The outlines and inner details give the tracker many sharp corners.
/// </summary>
public static class Figures
{
    /// <summary>Two dot eyes, rosy cheeks and a smile.</summary>
    public static void Face(Canvas c, float x, float y, float s)
    {
        c.FillCircle(x - s * 0.35f, y - s * 0.2f, s * 0.1f + 1, Palette.Ink);
        c.FillCircle(x + s * 0.35f, y - s * 0.2f, s * 0.1f + 1, Palette.Ink);
        c.FillCircle(x - s * 0.6f, y + s * 0.15f, s * 0.14f, Palette.Tomato, 0.45f);
        c.FillCircle(x + s * 0.6f, y + s * 0.15f, s * 0.14f, Palette.Tomato, 0.45f);
        for (var i = 0; i < 8; i++)
        {
            var a0 = MathF.PI * (0.2f + 0.6f * i / 8);
            var a1 = MathF.PI * (0.2f + 0.6f * (i + 1) / 8);
            c.Line(x + MathF.Cos(a0) * s * 0.3f, y + MathF.Sin(a0) * s * 0.3f, x + MathF.Cos(a1) * s * 0.3f, y + MathF.Sin(a1) * s * 0.3f, MathF.Max(1.5f, s * 0.08f), Palette.Ink);
        }
    }

    /// <summary>A round tree standing on (x, y).</summary>
    public static void Tree(Canvas c, float x, float y, float s, Rgb leaves, Random random)
    {
        c.FillRoundRect(x - s * 0.12f - 2, y - s * 0.9f, x + s * 0.12f + 2, y + 1, s * 0.05f, Palette.Ink);
        c.FillRect((int)(x - s * 0.12f), (int)(y - s * 0.9f), (int)(x + s * 0.12f), (int)y, Palette.Bark);
        c.FillCircle(x, y - s * 1.2f, s * 0.62f + 2, Palette.Ink);
        c.FillCircle(x, y - s * 1.2f, s * 0.62f, leaves);
        for (var i = 0; i < 9; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            var d = random.NextSingle() * s * 0.42f;
            c.FillCircle(x + MathF.Cos(a) * d, y - s * 1.2f + MathF.Sin(a) * d, s * (0.06f + 0.05f * random.NextSingle()), i % 3 == 0 ? Palette.Tomato : leaves.Mix(Palette.White, 0.3f));
        }
    }

    /// <summary>A flower on a stem standing on (x, y); <paramref name="grow"/> from 0 (a bud in the soil) to 1.</summary>
    public static void Flower(Canvas c, float x, float y, float s, Rgb petals, float grow = 1)
    {
        var top = y - s * grow;
        c.Line(x, y, x, top, MathF.Max(2, s * 0.08f), Palette.DarkLeaf);
        c.FillEllipse(x + s * 0.15f * grow, y - s * 0.35f * grow, s * 0.16f * grow + 0.5f, s * 0.07f * grow + 0.5f, Palette.Leaf);
        var r = s * 0.3f * MathF.Min(1, grow * 1.3f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            c.FillCircle(x + MathF.Cos(a) * r * 0.7f, top + MathF.Sin(a) * r * 0.7f, r * 0.5f + 1.5f, Palette.Ink);
        }
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            c.FillCircle(x + MathF.Cos(a) * r * 0.7f, top + MathF.Sin(a) * r * 0.7f, r * 0.5f, petals);
        }
        c.FillCircle(x, top, r * 0.38f, Palette.Sun);
        c.FillCircle(x - r * 0.1f, top - r * 0.1f, r * 0.12f, Palette.White);
    }

    public static void Butterfly(Canvas c, float x, float y, float s, Rgb wings, float t = 0)
    {
        var open = 0.55f + 0.45f * MathF.Abs(MathF.Cos(t * MathF.Tau * 3));
        foreach (var side in new[] { -1f, 1f })
        {
            c.FillEllipse(x + side * s * 0.45f * open, y - s * 0.2f, s * 0.42f * open + 2, s * 0.4f + 2, Palette.Ink);
            c.FillEllipse(x + side * s * 0.45f * open, y - s * 0.2f, s * 0.42f * open, s * 0.4f, wings);
            c.FillEllipse(x + side * s * 0.35f * open, y + s * 0.3f, s * 0.3f * open + 2, s * 0.25f + 2, Palette.Ink);
            c.FillEllipse(x + side * s * 0.35f * open, y + s * 0.3f, s * 0.3f * open, s * 0.25f, wings.Mix(Palette.Sun, 0.4f));
            c.FillCircle(x + side * s * 0.5f * open, y - s * 0.25f, s * 0.12f, Palette.White);
            c.Line(x, y - s * 0.45f, x + side * s * 0.25f, y - s * 0.8f, 1.5f, Palette.Ink);
        }
        c.FillEllipse(x, y, s * 0.1f, s * 0.5f, Palette.Ink);
    }

    /// <summary>Tufts of grass and tiny flowers scattered over a band of ground.</summary>
    public static void Meadow(Canvas c, float top, float bottom, int count, Rgb grass, Random random)
    {
        for (var i = 0; i < count; i++)
        {
            var x = random.NextSingle() * c.Width;
            var y = top + random.NextSingle() * (bottom - top);
            var h = 4 + random.NextSingle() * c.Height / 45f;
            c.Line(x, y, x - h * 0.4f, y - h, 1.6f, grass);
            c.Line(x, y, x + h * 0.1f, y - h * 1.2f, 1.6f, grass);
            c.Line(x, y, x + h * 0.5f, y - h * 0.9f, 1.6f, grass);
            if (i % 4 == 0) c.FillCircle(x, y - h * 1.2f, 1.5f + h * 0.15f, Palette.Pick(random));
        }
    }

    /// <summary>A smooth hill as a wide ellipse with a darker rim and a few stripes of field.</summary>
    public static void Hill(Canvas c, float x, float y, float rx, float ry, Rgb colour)
    {
        c.FillEllipse(x, y, rx + 3, ry + 3, Palette.Ink, 0.6f);
        c.FillEllipse(x, y, rx, ry, colour);
        for (var i = 1; i < 4; i++) c.FillEllipse(x, y + ry * 0.25f * i, rx * (1 - 0.18f * i), ry * (1 - 0.2f * i), colour.Mix(i % 2 == 0 ? Palette.White : Palette.DarkLeaf, 0.12f));
    }
}
