using System.Globalization;

namespace PuzzleAr.Scanning;

/// <summary>How hot-spot records write and read their numbers: always with "." as the decimal point.</summary>
public static class ScanNumbers
{
    /// <summary>English without the user's overrides: "." for numbers and amounts.</summary>
    public static readonly CultureInfo English = CultureInfo.ReadOnly(new CultureInfo("en", useUserOverride: false));

    /// <summary>
    /// At most 7 significant digits, no trailing zeros, exponent form below 0.0001 and from ten
    /// million ("1E-05", "1.234568E+07"); zero, negative zero too, is "0".
    /// </summary>
    public static string Write(float value) => value == 0 ? "0" : value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>White space around, a sign, digits with "." and a fraction, an exponent; the nearest single-precision value.</summary>
    /// <exception cref="FormatException">The text is not such a number.</exception>
    public static float Read(string text, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"{what} '{text}' is not a number");
        return value;
    }

    /// <summary>
    /// Fixes the whole process's number convention to English with "." for the rest of the run: this
    /// thread's formatting and interface cultures and those of threads started later.
    /// </summary>
    public static void FixProcessCulture()
    {
        CultureInfo.CurrentCulture = English;
        CultureInfo.CurrentUICulture = English;
        CultureInfo.DefaultThreadCurrentCulture = English;
        CultureInfo.DefaultThreadCurrentUICulture = English;
    }
}
