/*
 * Holds a colour as three bytes, read from text or blended channel by channel.
 */
using System.Globalization;

namespace Tools.Pack;

/// <summary>An opaque colour of the generated pictures.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Parse(string text)
    {
        if (text.Length != 7 || text[0] != '#') throw new FormatException($"Colour '{text}' is not #rrggbb.");
        var value = int.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Each cast keeps the low byte: #3d5a80 gives 0x3d, 0x5a and 0x80.
        return new Rgb((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>
    /// t runs from 0, this colour, to 1, the other; fractions are cut off, so 0 and 255 at 0.5 give
    /// 127.
    /// </summary>
    public Rgb Mix(Rgb other, float t) => new(
        (byte)(R + (other.R - R) * t), (byte)(G + (other.G - G) * t), (byte)(B + (other.B - B) * t));
}
