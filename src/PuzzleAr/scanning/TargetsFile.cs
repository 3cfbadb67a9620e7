using System.Text;

namespace PuzzleAr.Scanning;

/// <summary>
/// The lines of a collection's targets.csv, in either form: UTF-8 with the byte-order mark skipped,
/// lines split at line feeds, carriage returns removed, "//" comment lines left out.
/// </summary>
public static class TargetsFile
{
    /// <summary>UTF-8 with a byte-order mark, as the authoring commands write it.</summary>
    public static readonly Encoding Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);

    /// <summary>The record lines of <paramref name="text"/> with their line numbers (the first line is 1).</summary>
    public static IEnumerable<(int Number, string Line)> Records(string text)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Replace("\r", "");
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            yield return (i + 1, line);
        }
    }

    /// <summary>The whole file as text, a leading byte-order mark skipped.</summary>
    public static string Read(string path) => File.ReadAllText(path, Encoding.UTF8);
}
