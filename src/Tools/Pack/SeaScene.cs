/*
 * Paints an underwater picture from back to front: water, light rays, sand, plants, small fish,
 * the larger animals and last the bubbles. Draw places everything in fractions of the canvas and
 * leaves the animals to SeaLife, while Coral grows its branches by recursion. One Random serves
 * them all in a fixed order, so an extra draw from it shifts every random value that follows.
 */
using System.Numerics;

namespace Tools.Pack;

/// <summary>
/// Under the sea: light rays, seaweed, coral, jellyfish, a big fish at (0.3, 0.42), a turtle at (0.72, 0.3),
/// a crab at (0.74, 0.92) and a starfish at (0.16, 0.9), with small fish and bubbles. Colours: the
/// water from top to bottom.
/// </summary>
public static class SeaScene
{
    private static readonly Rgb Sand = new(0xf4, 0xd9, 0xa4);

    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        for (var i = 0; i < 5; i++)
        {
            var x = w * (0.1f + 0.2f * i);
            // Each ray leans to the right and widens from 0.06 of the width at the surface to 0.12
            // at its lower end.
            c.FillPolygon([new(x, 0), new(x + w * 0.06f, 0), new(x + w * 0.16f, h * 0.8f), new(x + w * 0.04f, h * 0.8f)], Palette.White, 0.12f);
        }
        // The centre lies below the bottom edge, so only the top of the ellipse shows, as a mound
        // that peaks at 0.85 of the height.
        c.FillEllipse(w * 0.5f, h * 1.05f, w * 0.7f, h * 0.2f, Sand);
        for (var i = 0; i < 70; i++)
            c.FillEllipse(random.NextSingle() * w, h * (0.88f + random.NextSingle() * 0.12f), 2 + random.NextSingle() * 4, 1.5f + random.NextSingle() * 2, Sand.Mix(Palette.Bark, 0.2f + random.NextSingle() * 0.4f));
        // The index also serves as the phase, so neighbouring strands sway differently.
        for (var i = 0; i < 11; i++)
            SeaLife.Seaweed(c, w * (0.03f + 0.095f * i) + random.Next(12), h * 0.98f, h * (0.2f + 0.25f * random.NextSingle()), i % 2 == 0 ? Palette.Leaf : Palette.DarkLeaf, i);
        Coral(c, w * 0.45f, h * 0.95f, h * 0.16f, Palette.Tomato, random);
        Coral(c, w * 0.93f, h * 0.96f, h * 0.13f, Palette.Pink, random);
        for (var i = 0; i < 9; i++)
        {
            var facing = i % 2 == 0 ? 1 : -1;
            SeaLife.Fish(c, random.NextSingle() * w, h * (0.1f + 0.6f * random.NextSingle()), h * (0.04f + 0.03f * random.NextSingle()), Palette.Pick(random), facing, random.NextSingle());
        }
        SeaLife.Jellyfish(c, w * 0.5f, h * 0.1f, h * 0.12f, Palette.Lilac.Mix(Palette.Pink, 0.5f));
        SeaLife.Jellyfish(c, w * 0.92f, h * 0.55f, h * 0.09f, Palette.Pink);
        // A small school: i % 3 spreads it over three heights, and i * 0.1 as t gives neighbours
        // different tail positions.
        for (var i = 0; i < 6; i++) SeaLife.Fish(c, w * (0.05f + 0.04f * i), h * (0.12f + 0.03f * (i % 3)), h * 0.025f, Palette.Sun, 1, i * 0.1f);
        SeaLife.Fish(c, w * 0.3f, h * 0.42f, h * 0.24f, Palette.Sun.Mix(Palette.Tomato, 0.4f));
        SeaLife.Turtle(c, w * 0.72f, h * 0.3f, h * 0.22f);
        SeaLife.Crab(c, w * 0.74f, h * 0.93f, h * 0.13f);
        SeaLife.Starfish(c, w * 0.16f, h * 0.9f, h * 0.06f);
        for (var i = 0; i < 45; i++) SeaLife.Bubble(c, random.NextSingle() * w, random.NextSingle() * h * 0.8f, 2 + random.NextSingle() * h / 60);
    }

    /// <summary>A branching coral growing up from (x, y).</summary>
    private static void Coral(Canvas c, float x, float y, float h, Rgb colour, Random random)
    {
        // Draws one limb and then two shorter ones from its end, each turned 0.45 to 0.65 radians
        // to its side; depth 0 ends the recursion with a pale tip.
        void Branch(Vector2 from, float angle, float length, int depth)
        {
            var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
            c.Line(from.X, from.Y, to.X, to.Y, depth * 2.5f + 4, Palette.Ink);
            // The coloured width falls from 9 at depth 3 to 1.5 at depth 0, inside ink that is 2.5
            // wider.
            c.Line(from.X, from.Y, to.X, to.Y, depth * 2.5f + 1.5f, colour);
            if (depth == 0)
            {
                c.FillCircle(to.X, to.Y, 3, colour.Mix(Palette.White, 0.4f));
                return;
            }
            Branch(to, angle - 0.45f - random.NextSingle() * 0.2f, length * 0.72f, depth - 1);
            Branch(to, angle + 0.45f + random.NextSingle() * 0.2f, length * 0.72f, depth - 1);
        }
        // The angle of -PI / 2 points up, as y grows downwards. Depth 3 gives 1 + 2 + 4 + 8 = 15
        // limbs, and four in a row add up to about 1.04 h before bending.
        Branch(new Vector2(x, y), -MathF.PI / 2, h * 0.4f, 3);
    }
}
