using System.Globalization;

namespace Tools.Pack;

/// <summary>One line of pictures.csv: where a generated picture goes and how it is drawn.</summary>
public sealed record PictureSpec(string Path, int Width, int Height, string Style, int Seed, IReadOnlyList<Rgb> Colours)
{
    public static PictureSpec Parse(string line)
    {
        var fields = line.Split(',');
        if (fields.Length != 6) throw new FormatException($"Picture line '{line}' needs 6 fields: path,width,height,style,seed,colours.");
        var colours = fields[5].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Rgb.Parse).ToList();
        if (colours.Count == 0) throw new FormatException($"Picture line '{line}' names no colours.");
        return new PictureSpec(fields[0], Int(fields[1]), Int(fields[2]), fields[3], Int(fields[4]), colours);
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Parse(string text)
    {
        if (text.Length != 7 || text[0] != '#') throw new FormatException($"Colour '{text}' is not #rrggbb.");
        var value = int.Parse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgb((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public Rgb Mix(Rgb other, float t) => new(
        (byte)(R + (other.R - R) * t), (byte)(G + (other.G - G) * t), (byte)(B + (other.B - B) * t));
}
