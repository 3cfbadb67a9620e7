using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// Outside text (a line of a downloaded file, a version text, a key) as it may go into a log line:
/// at most its first <see cref="MaxLength"/> characters, control characters escaped, so that a huge or
/// hostile line neither swells the log nor drives the terminal that shows it.
/// </summary>
public static class LogText
{
    public const int MaxLength = 200;

    public static string Excerpt(string? text)
    {
        if (text == null) return "";
        var length = Math.Min(text.Length, MaxLength);
        if (length < text.Length && char.IsHighSurrogate(text[length - 1])) length--;
        var excerpt = new StringBuilder(length + 32);
        foreach (var c in text.AsSpan(0, length))
        {
            switch (c)
            {
                case '\n': excerpt.Append("\\n"); break;
                case '\r': excerpt.Append("\\r"); break;
                case '\t': excerpt.Append("\\t"); break;
                default:
                    if (char.IsControl(c))
                        excerpt.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else excerpt.Append(c);
                    break;
            }
        }
        if (length < text.Length) excerpt.Append($"… ({text.Length - length} more characters)");
        return excerpt.ToString();
    }
}
