namespace Tools.Pack;

/// <summary>
/// Draws the generated pictures: plain flags and gradients, and the illustrated scenes, whose many
/// outlined shapes also give the image tracker plenty of features when the picture is a marker.
/// Add a case to <see cref="Draw"/> for a new style.
/// </summary>
public static class PictureDrawer
{
    public static Canvas Draw(PictureSpec spec)
    {
        var canvas = new Canvas(spec.Width, spec.Height);
        var c = spec.Colours;
        switch (spec.Style)
        {
            case "gradient": Backdrop.Sky(canvas, c); break;
            case "bands-h": Bands(canvas, c, horizontal: true); break;
            case "bands-v": Bands(canvas, c, horizontal: false); break;
            case "union": Union(canvas, c[0], c[Math.Min(1, c.Count - 1)], c[^1]); break;
            case "farm": FarmScene.Draw(canvas, c, new Random(spec.Seed)); break;
            case "sea": SeaScene.Draw(canvas, c, new Random(spec.Seed)); break;
            case "night": NightScene.Draw(canvas, c, new Random(spec.Seed)); break;
            case "jungle": JungleScene.Draw(canvas, c, new Random(spec.Seed)); break;
            case "city": CityScene.Draw(canvas, c, new Random(spec.Seed)); break;
            case "garden": GardenScene.Draw(canvas, c, new Random(spec.Seed)); break;
            default: throw new FormatException($"Unknown picture style '{spec.Style}' for {spec.Path}.");
        }
        return canvas;
    }

    private static void Bands(Canvas canvas, IReadOnlyList<Rgb> colours, bool horizontal)
    {
        for (var i = 0; i < colours.Count; i++)
        {
            if (horizontal) canvas.FillRect(0, canvas.Height * i / colours.Count, canvas.Width, canvas.Height * (i + 1) / colours.Count, colours[i]);
            else canvas.FillRect(canvas.Width * i / colours.Count, 0, canvas.Width * (i + 1) / colours.Count, canvas.Height, colours[i]);
        }
    }

    /// <summary>The Union Flag: diagonal saltires under an upright cross, the widths in the flag's own proportions.</summary>
    private static void Union(Canvas canvas, Rgb field, Rgb white, Rgb red)
    {
        float w = canvas.Width, h = canvas.Height;
        canvas.FillRect(0, 0, canvas.Width, canvas.Height, field);
        canvas.Line(0, 0, w, h, h * 0.2f, white);
        canvas.Line(0, h, w, 0, h * 0.2f, white);
        canvas.Line(0, 0, w, h, h * 0.067f, red);
        canvas.Line(0, h, w, 0, h * 0.067f, red);
        canvas.FillRect(0, (int)(h / 3), canvas.Width, (int)(h * 2 / 3), white);
        canvas.FillRect((int)(w / 2 - h / 6), 0, (int)(w / 2 + h / 6), canvas.Height, white);
        canvas.FillRect(0, (int)(h * 0.4f), canvas.Width, (int)(h * 0.6f), red);
        canvas.FillRect((int)(w / 2 - h * 0.1f), 0, (int)(w / 2 + h * 0.1f), canvas.Height, red);
    }
}
