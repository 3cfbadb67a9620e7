using System.Globalization;

namespace PuzzleAr.Catalogue;

/// <summary>
/// Version texts such as "1.2.3" as comparable numbers: every "." removed, the rest read as a signed
/// 32-bit decimal (white space around it and one leading sign allowed). So 1.10 (110) is newer than 2.0 (20).
/// </summary>
public static class VersionNumber
{
    /// <summary>The version number of <paramref name="text"/>; throws <see cref="FormatException"/> when it is not one.</summary>
    public static int Parse(string text)
    {
        if (TryParse(text, out var number)) return number;
        throw new FormatException($"Version text '{text.Trim()}' is not a version number.");
    }

    public static bool TryParse(string? text, out int number)
    {
        number = 0;
        return text != null && int.TryParse(WithoutDots(text), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }

    public static string WithoutDots(string text) => text.Replace(".", "");
}
