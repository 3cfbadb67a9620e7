/*
 * Paints a town back to front, so later shapes cover earlier ones: sky, sun, clouds, birds and
 * small balloons, then the houses, the street, and the two big balloons last. Places and sizes are
 * mostly fractions of the canvas, so the picture scales with it. Birds and houses share one
 * Random, so an extra draw from it changes the houses that follow.
 */
namespace Tools.Pack;

/// <summary>
/// A town with balloons: hot-air balloons over a row of colourful houses, the biggest balloon at
/// (0.3, 0.24) and a red one at (0.75, 0.18), clouds and birds. Colours: the sky from top to bottom.
/// </summary>
public static class CityScene
{
    public static void Draw(Canvas c, IReadOnlyList<Rgb> colours, Random random)
    {
        float w = c.Width, h = c.Height;
        Backdrop.Sky(c, colours);
        SkyFigures.Sun(c, w * 0.55f, h * 0.1f, h * 0.06f);
        SkyFigures.Cloud(c, w * 0.1f, h * 0.1f, h * 0.06f);
        SkyFigures.Cloud(c, w * 0.9f, h * 0.38f, h * 0.07f);
        SkyFigures.Cloud(c, w * 0.55f, h * 0.4f, h * 0.05f);
        SkyFigures.Birds(c, h * 0.05f, h * 0.45f, 12, random);
        SkyFigures.Balloon(c, w * 0.08f, h * 0.33f, h * 0.08f, Palette.Teal, Palette.White);
        SkyFigures.Balloon(c, w * 0.47f, h * 0.25f, h * 0.07f, Palette.Lilac, Palette.Sun);
        SkyFigures.Balloon(c, w * 0.93f, h * 0.12f, h * 0.06f, Palette.Sun, Palette.Teal);
        var x0 = -4f;
        var index = 0;
        // Houses are 8 to 13 percent of the width, with a gap of 4, and are added until one starts
        // beyond the right edge, so the last may run past it.
        while (x0 < w)
        {
            var houseWidth = w * (0.08f + 0.05f * random.NextSingle());
            var houseHeight = h * (0.26f + 0.18f * random.NextSingle());
            Buildings.TownHouse(c, x0, h * 0.92f, houseWidth, houseHeight, Palette.Bright[index++ % Palette.Bright.Length].Mix(Palette.White, 0.35f), random);
            x0 += houseWidth + 4;
        }
        c.FillRect(0, (int)(h * 0.92f), c.Width, c.Height, new Rgb(0x9a, 0x8f, 0x99));
        for (var x = 0f; x < w; x += w / 16) c.FillRect((int)x, (int)(h * 0.955f), (int)(x + w / 32), (int)(h * 0.965f), Palette.White);
        SkyFigures.Balloon(c, w * 0.3f, h * 0.24f, h * 0.17f, Palette.Tomato.Mix(Palette.Sun, 0.3f), Palette.Sun);
        SkyFigures.Balloon(c, w * 0.75f, h * 0.18f, h * 0.13f, Palette.Tomato, Palette.White);
    }
}
