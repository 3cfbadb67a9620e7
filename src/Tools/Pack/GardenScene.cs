/*
 * Paints a garden from back to front: sky, hills and trees, then the grass, fence and flower beds,
 * and finally the small things scattered over them. One Random runs through the whole of Draw, and
 * its numbers are used in call order. Adding, removing or moving a call that draws from it
 * therefore gives an existing seed a different garden from that point on.
 */
namespace Tools.Pack;

/// <summary>
/// A flower garden: sun, a fence, rows of flowers in many colours, mushrooms, butterflies and bees;
/// the seed places every flower, so two seeds give two different gardens. Colours: the sky from top
/// to bottom.
/// </summary>
public static class GardenScene
{
    private static readonly Rgb Soil = new(0xa9, 0x74, 0x4f);

    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        SkyFigures.Sun(c, w * (0.1f + 0.8f * random.NextSingle()), h * 0.14f, h * 0.08f);
        SkyFigures.Cloud(c, w * random.NextSingle(), h * 0.1f, h * 0.06f);
        Figures.Hill(c, w * 0.3f, h * 0.62f, w * 0.5f, h * 0.2f, Palette.Leaf);
        Figures.Hill(c, w * 0.85f, h * 0.64f, w * 0.4f, h * 0.18f, Palette.Leaf.Mix(Palette.Sun, 0.3f));
        Figures.Tree(c, w * 0.1f, h * 0.55f, h * 0.1f, Palette.Leaf.Mix(Palette.DarkLeaf, 0.4f), random);
        Figures.Tree(c, w * 0.62f, h * 0.52f, h * 0.08f, Palette.DarkLeaf.Mix(Palette.Leaf, 0.5f), random);
        SkyFigures.Kite(c, w * (0.25f + 0.5f * random.NextSingle()), h * 0.18f, h * 0.07f, Palette.Tomato, Palette.Sun);
        SkyFigures.Birds(c, h * 0.05f, h * 0.4f, 10, random);
        SkyFigures.Cloud(c, w * random.NextSingle(), h * 0.3f, h * 0.045f);
        // The grass hides the hills below 0.55 h, so just their tops show; the first hill reaches
        // up to 0.42 h.
        c.FillRect(0, (int)(h * 0.55f), c.Width, c.Height, new Rgb(0x95, 0xd5, 0xb2));
        Buildings.Fence(c, 0, w, h * 0.6f, h * 0.1f);
        // Rows go from far to near: the ground lies at 0.72, 0.84 and 0.96 h, with 9, 10 and 11
        // flowers that grow taller by row, so nearer ones overlap those behind.
        for (var row = 0; row < 3; row++)
        {
            var ground = h * (0.72f + 0.12f * row);
            c.FillEllipse(w * 0.5f, ground + 2, w * 0.55f, h * 0.025f, Soil);
            // Each flower has its own slot of the width and moves within it by at most 0.3 of a
            // slot: the first of row 0 stands between 0.056 and 0.089 w. This keeps their order
            // while looking uneven.
            for (var i = 0; i < 9 + row; i++)
                Figures.Flower(c, w * (i + 0.5f + 0.3f * random.NextSingle()) / (9 + row), ground, h * (0.1f + 0.05f * row + 0.04f * random.NextSingle()), Palette.Pick(random));
        }
        Figures.Meadow(c, h * 0.6f, h, 120, Palette.DarkLeaf, random);
        for (var i = 0; i < 3; i++) Mushroom(c, w * random.NextSingle(), h * (0.66f + 0.3f * random.NextSingle()), h * 0.04f);
        for (var i = 0; i < 6; i++) Figures.Butterfly(c, random.NextSingle() * w, h * (0.25f + 0.3f * random.NextSingle()), h * 0.035f, Palette.Pick(random), random.NextSingle());
        for (var i = 0; i < 5; i++) Bee(c, random.NextSingle() * w, h * (0.3f + 0.4f * random.NextSingle()), h * 0.025f);
    }

    private static void Mushroom(Canvas c, float x, float y, float s)
    {
        c.FillRoundRect(x - s * 0.3f, y - s, x + s * 0.3f, y, s * 0.2f, Palette.White);
        Animals.Outlined(c, x, y - s, s * 0.8f, s * 0.5f, Palette.Tomato);
        // Paints over the lower half of the cap to leave a dome. The colour must equal the grass
        // fill in Draw, or the rectangle shows.
        c.FillRect((int)(x - s), (int)(y - s + 1), (int)(x + s), (int)(y - s * 0.4f), new Rgb(0x95, 0xd5, 0xb2));
        c.FillCircle(x - s * 0.3f, y - s * 1.2f, s * 0.12f, Palette.White);
        c.FillCircle(x + s * 0.3f, y - s * 1.1f, s * 0.1f, Palette.White);
    }

    private static void Bee(Canvas c, float x, float y, float s)
    {
        // The wing comes before the body so that the body covers its root.
        c.FillEllipse(x - s * 0.2f, y - s * 0.6f, s * 0.35f, s * 0.3f, Palette.White, 0.8f);
        Animals.Outlined(c, x, y, s * 0.6f, s * 0.4f, Palette.Sun);
        c.Line(x - s * 0.15f, y - s * 0.35f, x - s * 0.15f, y + s * 0.35f, s * 0.15f, Palette.Ink);
        c.Line(x + s * 0.2f, y - s * 0.35f, x + s * 0.2f, y + s * 0.35f, s * 0.15f, Palette.Ink);
    }
}
