namespace Engine.Ui;

/// <summary>
/// A state look applied over a graphic's own colour: multiplied by <see cref="Multiply"/>, then
/// mixed toward white by <see cref="Lighten"/> (0 to 1). Buttons use it for hover, press and disabled.
/// </summary>
public readonly record struct ColorTint(Color Multiply, float Lighten = 0f)
{
    public static readonly ColorTint None = new(Color.White);

    public Color Apply(Color color)
    {
        var c = color * Multiply;
        if (Lighten <= 0f) return c;
        return new Color(c.R + (1 - c.R) * Lighten, c.G + (1 - c.G) * Lighten, c.B + (1 - c.B) * Lighten, c.A);
    }
}
