/*
 * Paints a night picture from back to front: sky and stars, moon, cloud, hills, then the castle,
 * trees, owl and fireflies, so that each later shape covers the earlier ones. Positions are
 * fractions of the canvas width and height, while sizes mostly follow the height alone. The one
 * Random is used up in call order, so a new or moved call that draws from it changes everything
 * random after it.
 */
namespace Tools.Pack;

/// <summary>
/// A starry night: a smiling moon at (0.82, 0.2), a castle at (0.5, 0.86) on its hill, an owl on a
/// tree at (0.13, 0.62), dark hills and fireflies. Colours: the sky from top to bottom.
/// </summary>
public static class NightScene
{
    private static readonly Rgb Moon = new(0xff, 0xf1, 0xb8);
    private static readonly Rgb NightHill = new(0x3d, 0x5a, 0x80);

    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        Backdrop.Stars(c, h * 0.65f, 120, random);
        // Faint discs of 0.13, 0.18 and 0.23 of the height overlap, so the glow is strongest near
        // the moon and fades outwards in steps.
        for (var i = 0; i < 3; i++) c.FillCircle(w * 0.82f, h * 0.2f, h * (0.13f + 0.05f * i), Moon, 0.08f);
        c.FillCircle(w * 0.82f, h * 0.2f, h * 0.1f + 2, Palette.Ink);
        c.FillCircle(w * 0.82f, h * 0.2f, h * 0.1f, Moon);
        foreach (var (dx, dy, r) in new[] { (-0.04f, -0.04f, 0.018f), (0.035f, 0.05f, 0.014f), (0.05f, -0.03f, 0.01f) })
            c.FillCircle(w * 0.82f + dx * h, h * 0.2f + dy * h, r * h, Moon.Mix(Palette.Bark, 0.25f));
        Figures.Face(c, w * 0.81f, h * 0.21f, h * 0.05f);
        SkyFigures.Cloud(c, w * 0.3f, h * 0.18f, h * 0.06f);
        Figures.Hill(c, w * 0.15f, h * 0.95f, w * 0.4f, h * 0.25f, NightHill);
        Figures.Hill(c, w * 0.85f, h * 0.97f, w * 0.4f, h * 0.24f, NightHill.Mix(Palette.Lilac, 0.3f));
        Figures.Hill(c, w * 0.5f, h * 1.02f, w * 0.3f, h * 0.16f, NightHill.Mix(Palette.DarkLeaf, 0.4f));
        Buildings.Castle(c, w * 0.5f, h * 0.88f, h * 0.36f);
        Figures.Tree(c, w * 0.13f, h * 0.85f, h * 0.15f, Palette.DarkLeaf.Mix(NightHill, 0.3f), random);
        Animals.Owl(c, w * 0.13f, h * 0.66f, h * 0.12f);
        Figures.Tree(c, w * 0.9f, h * 0.88f, h * 0.12f, Palette.DarkLeaf, random);
        for (var i = 0; i < 40; i++)
        {
            var x = random.NextSingle() * w;
            // Keeps the fireflies in the lowest 30 percent of the picture, over the hills.
            var y = h * (0.7f + random.NextSingle() * 0.3f);
            c.FillCircle(x, y, 4, Palette.Sun, 0.3f);
            c.FillCircle(x, y, 1.8f, Moon);
        }
    }
}
