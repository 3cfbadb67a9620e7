using System.Numerics;
using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// What see-through layers of plain colour do to the colour of every pixel under them: each keeps
/// <see cref="Keep"/> of it and adds <see cref="Add"/> (colour c laid at alpha a keeps 1 - a and adds c·a).
/// </summary>
public readonly record struct Veil(float Keep, Vector3 Add)
{
    public static readonly Veil None = new(1, Vector3.Zero);

    /// <summary>Colour <paramref name="colour"/> laid at its alpha, as the screen draws it (eight bits a channel).</summary>
    public static Veil Of(Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        var alpha = a / 255f;
        return new Veil(1 - alpha, new Vector3(r, g, b) / 255f * alpha);
    }

    /// <summary>This veil with <paramref name="above"/> laid over it.</summary>
    public Veil Under(Veil above) => new(Keep * above.Keep, Add * above.Keep + above.Add);

    /// <summary><paramref name="colour"/> seen through the veil; its alpha stays.</summary>
    public Color Over(Color colour) =>
        new(colour.R * Keep + Add.X, colour.G * Keep + Add.Y, colour.B * Keep + Add.Z, colour.A);
}
