/*
 * Paints a jungle in layers: light, waterfall, loose leaves, a branch with hanging vines, the
 * parrot and monkey, then flowers and butterflies. Leaf serves both the loose leaves and those on
 * the vines, and Hibiscus builds a flower from outlined petals. One Random feeds the layers in
 * order, so a changed number of draws in one layer alters the later ones for the same seed.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>
/// A jungle: big leaves, vines, a waterfall, a parrot at (0.3, 0.42), a monkey at (0.7, 0.45) and
/// bright flowers. Colours: the light behind the leaves from top to bottom.
/// </summary>
public static class JungleScene
{
    private static readonly Rgb Water = new(0x8e, 0xd1, 0xfc);

    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        c.FillRect((int)(w * 0.44f), (int)(h * 0.1f), (int)(w * 0.56f), c.Height, Water);
        // The streaks stay inside the water: x runs from 0.445 to 0.555 w within its 0.44 to 0.56,
        // and the lowest ends at the bottom edge.
        for (var i = 0; i < 40; i++)
        {
            var x = w * (0.445f + 0.11f * random.NextSingle());
            var y = h * (0.1f + 0.85f * random.NextSingle());
            c.Line(x, y, x, y + h * 0.05f, 2, Palette.White, 0.8f);
        }
        c.FillEllipse(w * 0.5f, h * 0.98f, w * 0.2f, h * 0.06f, Palette.White, 0.9f);
        for (var i = 0; i < 26; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var x = random.NextSingle() * w;
            var y = random.NextSingle() * h;
            // Two leaves in three take an extra random number for their shade, so changing the i %
            // 3 pattern also moves what is drawn afterwards.
            Leaf(c, x, y, angle, h * (0.12f + 0.12f * random.NextSingle()), i % 3 == 0 ? Palette.DarkLeaf : Palette.Leaf.Mix(Palette.DarkLeaf, random.NextSingle()));
        }
        // The ink line is 3 wider than the bark laid over it, which leaves a rim of 1.5 on either
        // side.
        c.Line(0, h * 0.15f, w, h * 0.12f, h * 0.03f + 3, Palette.Ink);
        c.Line(0, h * 0.15f, w, h * 0.12f, h * 0.03f, Palette.Bark);
        for (var i = 0; i < 7; i++)
        {
            var x = w * (0.06f + 0.14f * i);
            var length = h * (0.3f + 0.4f * random.NextSingle());
            for (var k = 0; k < 10; k++)
            {
                // Sideways swing of joint j, up to 6 pixels whatever the canvas size. Segment k
                // ends at Sway(k + 1), where the next begins, so the vine has no breaks; adding i
                // gives each vine its own curve.
                float Sway(int j) => MathF.Sin(j * 0.7f + i) * 6;
                c.Line(x + Sway(k), h * 0.14f + length * k / 10, x + Sway(k + 1), h * 0.14f + length * (k + 1) / 10, 3, Palette.DarkLeaf);
                // Leaves sit at joints 1, 4 and 7. The angle 2.6 points left and 0.4 right, both
                // drooping, so they alternate left, right, left.
                if (k % 3 == 1) Leaf(c, x + Sway(k), h * 0.14f + length * k / 10, k % 2 == 0 ? 0.4f : 2.6f, h * 0.05f, Palette.Leaf);
            }
        }
        // The parrot's perch: at the parrot's x of 0.3 w the branch lies at about 0.45 h, the y
        // passed to Parrot. Move them together.
        c.Line(w * 0.15f, h * 0.44f, w * 0.42f, h * 0.46f, 7, Palette.Ink);
        c.Line(w * 0.15f, h * 0.44f, w * 0.42f, h * 0.46f, 4, Palette.Bark);
        Animals.Parrot(c, w * 0.3f, h * 0.45f, h * 0.22f);
        Animals.Monkey(c, w * 0.7f, h * 0.42f, h * 0.24f);
        for (var i = 0; i < 14; i++) Hibiscus(c, random.NextSingle() * w, h * (0.6f + 0.38f * random.NextSingle()), h * (0.03f + 0.02f * random.NextSingle()), Palette.Pick(random));
        for (var i = 0; i < 4; i++) Figures.Butterfly(c, random.NextSingle() * w, h * (0.25f + 0.5f * random.NextSingle()), h * 0.03f, Palette.Pick(random), random.NextSingle());
    }

    /// <summary>A pointed leaf from (x, y) along <paramref name="angle"/>, with its middle vein.</summary>
    private static void Leaf(Canvas c, float x, float y, float angle, float length, Rgb colour)
    {
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var across = new Vector2(-along.Y, along.X);
        var from = new Vector2(x, y);
        var points = new Vector2[16];
        // Fills the outline from both ends: points 0 to 7 run out along one side and 8 to 15 come
        // back along the other, so the polygon does not cross itself. The sine makes the width
        // zero at the base and the tip, and at most 0.28 of the length to each side near the
        // middle.
        for (var i = 0; i < 8; i++)
        {
            var t = i / 7f;
            var width = MathF.Sin(t * MathF.PI) * length * 0.28f;
            points[i] = from + along * (t * length) + across * width;
            points[15 - i] = from + along * (t * length) - across * width;
        }
        c.FillPolygon(points, colour);
        c.StrokePolygon(points, 2, Palette.Ink);
        var tip = from + along * length;
        c.Line(from.X, from.Y, tip.X, tip.Y, 1.5f, colour.Mix(Palette.White, 0.35f));
    }

    private static void Hibiscus(Canvas c, float x, float y, float r, Rgb colour)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            Animals.Outlined(c, x + MathF.Cos(a) * r * 0.7f, y + MathF.Sin(a) * r * 0.7f, r * 0.55f, r * 0.55f, colour);
        }
        // Drawn after the petals to cover the place where they meet.
        c.FillCircle(x, y, r * 0.3f, Palette.Sun);
    }
}
