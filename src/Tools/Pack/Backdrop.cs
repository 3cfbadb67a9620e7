namespace Tools.Pack;

/// <summary>Backgrounds shared by the scenes.</summary>
public static class Backdrop
{
    /// <summary>A vertical gradient through the given colours, top to bottom.</summary>
    public static void Sky(Canvas c, IReadOnlyList<Rgb> colours)
    {
        for (var y = 0; y < c.Height; y++)
        {
            var at = (float)y / Math.Max(1, c.Height - 1) * (colours.Count - 1);
            var i = Math.Min((int)at, colours.Count - 1);
            var colour = i + 1 < colours.Count ? colours[i].Mix(colours[i + 1], at - i) : colours[i];
            c.FillRect(0, y, c.Width, y + 1, colour);
        }
    }

    /// <summary>Small stars and twinkles over the top of the picture.</summary>
    public static void Stars(Canvas c, float bottom, int count, Random random)
    {
        for (var i = 0; i < count; i++)
        {
            var x = random.NextSingle() * c.Width;
            var y = random.NextSingle() * bottom;
            var r = 1.5f + random.NextSingle() * c.Height / 90f;
            if (i % 5 == 0) SkyFigures.Star(c, x, y, r * 1.8f, Palette.Sun, random.NextSingle());
            else SkyFigures.Sparkle(c, x, y, r, Palette.White.Mix(Palette.Sun, random.NextSingle() * 0.6f));
        }
    }
}
