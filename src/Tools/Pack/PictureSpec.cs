/*
 * Parses one comma-separated line into a record, reading numbers in the invariant culture so that
 * the machine's locale plays no part.
 */
using System.Globalization;

namespace Tools.Pack;

/// <summary>One line of pictures.csv: where a generated picture goes and how it is drawn.</summary>
public sealed record PictureSpec(string Path, int Width, int Height, string Style, int Seed, IReadOnlyList<Rgb> Colours)
{
    public static PictureSpec Parse(string line)
    {
        // There is no quoting, so a comma inside a path adds a field and the line is refused.
        var fields = line.Split(',');
        if (fields.Length != 6) throw new FormatException($"Picture line '{line}' needs 6 fields: path,width,height,style,seed,colours.");
        var colours = fields[5].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Rgb.Parse).ToList();
        // PictureDrawer relies on this when it reads c[0] and c[^1].
        if (colours.Count == 0) throw new FormatException($"Picture line '{line}' names no colours.");
        return new PictureSpec(fields[0], Int(fields[1]), Int(fields[2]), fields[3], Int(fields[4]), colours);
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
