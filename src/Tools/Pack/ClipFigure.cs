/*
 * Ties a figure's name to the function that draws it and to whether it bounces. ClipDrawer fetches
 * the figure with Find and calls Draw for each frame with the canvas, centre x, ground y, size and
 * time; it takes the hop off y beforehand, so the functions need not know of it. Moon, Fireworks
 * and Grow keep no state, so a frame follows from its t alone. Smaller y is higher up.
 */
namespace Tools.Pack;

/// <summary>
/// The star of a generated clip: drawn at a ground point and size for the clip's time t (0 to 1).
/// A figure that hops is lifted by the clip's bounce; one that does not stays where it is put.
/// </summary>
public sealed record ClipFigure(Action<Canvas, float, float, float, float> Draw, bool Hops = true)
{
    /// <summary>
    /// Keys are matched exactly, case included, against the part of the clip's style after the "+".
    /// ClipTune compares "moon" and "fireworks" by name too, so renaming either here also changes
    /// its sound.
    /// </summary>
    private static readonly Dictionary<string, ClipFigure> All = new()
    {
        ["cow"] = new((c, x, y, s, _) => Animals.Cow(c, x - s * 0.2f, y, s)),
        ["sheep"] = new((c, x, y, s, _) => Animals.Sheep(c, x - s * 0.2f, y, s * 0.85f)),
        ["pig"] = new((c, x, y, s, _) => Animals.Pig(c, x - s * 0.2f, y, s * 0.85f)),
        ["chicken"] = new((c, x, y, s, _) => Animals.Chicken(c, x, y, s * 0.75f)),
        ["fish"] = new((c, x, y, s, t) => SeaLife.Fish(c, x, y - s * 0.45f, s * 0.8f, Palette.Sun.Mix(Palette.Tomato, 0.4f), 1, t)),
        ["turtle"] = new((c, x, y, s, _) => SeaLife.Turtle(c, x - s * 0.1f, y - s * 0.4f, s * 0.8f)),
        ["crab"] = new((c, x, y, s, t) => SeaLife.Crab(c, x, y, s * 0.8f, t)),
        ["moon"] = new(Moon, Hops: false),
        ["fireworks"] = new(Fireworks, Hops: false),
        ["owl"] = new((c, x, y, s, _) => Animals.Owl(c, x, y, s * 0.8f)),
        ["balloon"] = new((c, x, y, s, _) => SkyFigures.Balloon(c, x, y - s * 0.6f - s * 0.5f, s * 0.6f, Palette.Tomato.Mix(Palette.Sun, 0.3f), Palette.Sun)),
        ["balloon-red"] = new((c, x, y, s, _) => SkyFigures.Balloon(c, x, y - s * 0.6f - s * 0.5f, s * 0.6f, Palette.Tomato, Palette.White)),
        ["sun"] = new((c, x, y, s, t) => SkyFigures.Sun(c, x, y - s * 0.6f, s * 0.35f, t * 4), Hops: false),
        ["parrot"] = new((c, x, y, s, t) => Animals.Parrot(c, x, y - s * 0.1f, s * 0.9f, t)),
        ["monkey"] = new((c, x, y, s, _) => Animals.Monkey(c, x, y - s * 0.5f, s * 0.8f)),
        ["butterfly"] = new((c, x, y, s, t) => Figures.Butterfly(c, x, y - s * 0.6f, s * 0.35f, Palette.Lilac, t)),
        ["grow"] = new(Grow, Hops: false),
    };

    public static ClipFigure Find(string name) =>
        All.TryGetValue(name, out var figure) ? figure : throw new FormatException($"Unknown clip figure '{name}'.");

    private static void Moon(Canvas c, float x, float y, float s, float t)
    {
        var moon = new Rgb(0xff, 0xf1, 0xb8);
        // Swings between 0.04 and 0.16, twice per clip, and is back at 0.1 when t reaches 1.
        var glow = 0.1f + 0.06f * MathF.Sin(t * MathF.Tau * 2);
        // The discs have radii of 0.45, 0.57 and 0.69 s and lie on top of each other, so the halo
        // is strongest near the moon and thins outwards.
        for (var i = 0; i < 3; i++) c.FillCircle(x, y - s * 0.6f, s * (0.45f + 0.12f * i), moon, glow);
        c.FillCircle(x, y - s * 0.6f, s * 0.4f + 2, Palette.Ink);
        c.FillCircle(x, y - s * 0.6f, s * 0.4f, moon);
        Figures.Face(c, x, y - s * 0.55f, s * 0.22f);
    }

    /// <summary>Fireworks bursting one after the other over the backdrop's castle.</summary>
    private static void Fireworks(Canvas c, float x, float y, float s, float t)
    {
        for (var burst = 0; burst < 4; burst++)
        {
            // Burst k starts at t = 0.3k / 2.2 and lasts 1 / 2.2 of the clip: the last one runs
            // from about 0.41 to 0.86. ClipTune times its crackles with the same 0.3 and 2.2, so
            // change them together or sound and picture drift apart.
            var age = t * 2.2f - burst * 0.3f;
            // Beyond this check age lies between 0 and 1, which keeps the square root real and the
            // opacity 1 - age positive.
            if (age is <= 0 or >= 1) continue;
            var cx = x + (burst % 2 == 0 ? -1 : 1) * s * (0.3f + 0.15f * burst);
            var cy = y - s * (1.3f + 0.15f * (burst % 3));
            var colour = Palette.Bright[(burst * 3) % Palette.Bright.Length];
            // The square root makes the rays shoot out fast and then slow down: half the reach is
            // gained at age 0.25.
            var reach = s * 0.35f * MathF.Sqrt(age);
            for (var ray = 0; ray < 12; ray++)
            {
                var a = ray * MathF.Tau / 12 + burst;
                var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
                c.Line(cx + cos * reach * 0.6f, cy + sin * reach * 0.6f, cx + cos * reach, cy + sin * reach, 3, colour, 1 - age);
                c.FillCircle(cx + cos * reach, cy + sin * reach, 2.5f, Palette.White, 1 - age);
            }
        }
    }

    /// <summary>A row of flowers that grow out of the soil one after the other.</summary>
    private static void Grow(Canvas c, float x, float y, float s, float t)
    {
        for (var i = 0; i < 5; i++)
        {
            // Flower i lags i * 0.12 behind: the first is full-grown at t = 0.625, the fifth at
            // 0.925. The floor of 0.05 shows a bud from the first frame.
            var grow = Math.Clamp(t * 1.6f - i * 0.12f, 0.05f, 1f);
            // Bright is indexed without wrapping, so it needs at least as many colours as there
            // are flowers.
            Figures.Flower(c, x + (i - 2) * s * 0.42f, y, s * (0.7f + 0.15f * (i % 2)), Palette.Bright[i], grow);
        }
        // Drawn last so that the soil covers the feet of the stems.
        c.FillEllipse(x, y + 3, s * 1.1f, s * 0.06f, new Rgb(0xa9, 0x74, 0x4f));
    }
}
