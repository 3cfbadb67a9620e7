namespace Tools.Pack;

/// <summary>
/// Draws the generated illustrations. A style is one method; add a case to <see cref="Draw"/> for a
/// new one. "scene" makes a busy, friendly landscape with many corners and blobs, which also gives the
/// image tracker plenty of features when the picture is a marker.
/// </summary>
public static class PictureDrawer
{
    public static Canvas Draw(PictureSpec spec)
    {
        var canvas = new Canvas(spec.Width, spec.Height);
        var c = spec.Colours;
        switch (spec.Style)
        {
            case "gradient": Gradient(canvas, c[0], c[^1]); break;
            case "bands-h": Bands(canvas, c, horizontal: true); break;
            case "bands-v": Bands(canvas, c, horizontal: false); break;
            case "cross": Cross(canvas, c[0], c[^1]); break;
            case "scene": Scene(canvas, c, new Random(spec.Seed)); break;
            default: throw new FormatException($"Unknown picture style '{spec.Style}' for {spec.Path}.");
        }
        return canvas;
    }

    private static void Gradient(Canvas canvas, Rgb top, Rgb bottom)
    {
        for (var y = 0; y < canvas.Height; y++)
        {
            var colour = top.Mix(bottom, (float)y / Math.Max(1, canvas.Height - 1));
            canvas.FillRect(0, y, canvas.Width, y + 1, colour);
        }
    }

    private static void Bands(Canvas canvas, IReadOnlyList<Rgb> colours, bool horizontal)
    {
        for (var i = 0; i < colours.Count; i++)
        {
            if (horizontal) canvas.FillRect(0, canvas.Height * i / colours.Count, canvas.Width, canvas.Height * (i + 1) / colours.Count, colours[i]);
            else canvas.FillRect(canvas.Width * i / colours.Count, 0, canvas.Width * (i + 1) / colours.Count, canvas.Height, colours[i]);
        }
    }

    private static void Cross(Canvas canvas, Rgb field, Rgb cross)
    {
        canvas.FillRect(0, 0, canvas.Width, canvas.Height, field);
        var bar = Math.Max(2, canvas.Height / 5);
        canvas.FillRect(0, (canvas.Height - bar) / 2, canvas.Width, (canvas.Height + bar) / 2, cross);
        canvas.FillRect((canvas.Width - bar) / 2, 0, (canvas.Width + bar) / 2, canvas.Height, cross);
    }

    /// <summary>Sky, sun, rolling hills, houses and dots; colours: sky, then the palette of the shapes.</summary>
    private static void Scene(Canvas canvas, IReadOnlyList<Rgb> colours, Random random)
    {
        int w = canvas.Width, h = canvas.Height;
        var sky = colours[0];
        Rgb Pick() => colours[1 + random.Next(colours.Count - 1)];
        Gradient(canvas, sky, sky.Mix(colours[1], 0.35f));
        canvas.FillCircle(w * 0.8f, h * 0.2f, h * 0.12f, colours[Math.Min(3, colours.Count - 1)]);
        for (var hill = 0; hill < 3; hill++)
            canvas.FillCircle(w * (0.15f + 0.35f * hill), h * 1.05f, h * (0.45f + 0.1f * random.NextSingle()), Pick());
        for (var house = 0; house < 4; house++)
        {
            var x = w * (0.08f + 0.22f * house) + random.Next(w / 20);
            var size = h * (0.1f + 0.06f * random.NextSingle());
            var ground = h * (0.62f + 0.1f * random.NextSingle());
            canvas.FillRect((int)x, (int)(ground - size), (int)(x + size), (int)ground, Pick());
            canvas.FillTriangle(x - size * 0.15f, ground - size, x + size * 1.15f, ground - size, x + size / 2, ground - size * 1.7f, Pick());
            canvas.FillRect((int)(x + size * 0.35f), (int)(ground - size * 0.5f), (int)(x + size * 0.65f), (int)ground, sky);
        }
        for (var dot = 0; dot < 60; dot++)
            canvas.FillCircle(random.NextSingle() * w, random.NextSingle() * h, 2 + random.NextSingle() * h / 40, Pick(), 0.85f);
    }
}
