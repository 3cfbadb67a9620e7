namespace Tools.Pack;

/// <summary>
/// A farm: sun, clouds, hills, a red barn and a tree behind a fence, a cow, a sheep, a pig and
/// hens in the meadow. Colours: the sky from top to bottom. The barn stands at (0.22, 0.62) of
/// the picture, the cow at (0.62, 0.9), the sheep at (0.86, 0.76), the pig at (0.3, 0.95).
/// </summary>
public static class FarmScene
{
    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        SkyFigures.Sun(c, w * 0.86f, h * 0.16f, h * 0.08f);
        SkyFigures.Cloud(c, w * 0.18f, h * 0.14f, h * 0.09f);
        SkyFigures.Cloud(c, w * 0.56f, h * 0.09f, h * 0.07f);
        SkyFigures.Kite(c, w * 0.7f, h * 0.2f, h * 0.05f, Palette.Teal, Palette.Sun);
        SkyFigures.Birds(c, h * 0.05f, h * 0.35f, 8, random);
        Figures.Hill(c, w * 0.15f, h * 0.75f, w * 0.45f, h * 0.3f, Palette.Leaf.Mix(Palette.Sun, 0.25f));
        Figures.Hill(c, w * 0.8f, h * 0.72f, w * 0.5f, h * 0.28f, Palette.Leaf);
        c.FillRect(0, (int)(h * 0.66f), c.Width, c.Height, new Rgb(0x8c, 0xcf, 0x7e));
        Figures.Meadow(c, h * 0.66f, h, 260, Palette.DarkLeaf, random);
        Figures.Tree(c, w * 0.46f, h * 0.64f, h * 0.14f, Palette.Leaf.Mix(Palette.DarkLeaf, 0.3f), random);
        Figures.Tree(c, w * 0.96f, h * 0.6f, h * 0.11f, Palette.Leaf, random);
        Buildings.Barn(c, w * 0.22f, h * 0.64f, h * 0.32f);
        Buildings.Fence(c, 0, w, h * 0.74f, h * 0.08f);
        Animals.Chicken(c, w * 0.08f, h * 0.9f, h * 0.09f);
        Animals.Chicken(c, w * 0.15f, h * 0.96f, h * 0.07f);
        Animals.Pig(c, w * 0.32f, h * 0.95f, h * 0.15f);
        Animals.Cow(c, w * 0.6f, h * 0.92f, h * 0.22f);
        Animals.Sheep(c, w * 0.86f, h * 0.8f, h * 0.14f);
        for (var i = 0; i < 5; i++) Figures.Butterfly(c, w * (0.3f + 0.15f * i) + random.Next(20), h * (0.3f + 0.1f * random.NextSingle()), h * 0.025f, Palette.Pick(random), random.NextSingle());
    }
}
