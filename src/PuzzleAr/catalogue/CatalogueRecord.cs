using Engine.Core;
namespace PuzzleAr.Catalogue;

/// <summary>
/// One record of the catalogue "menu/puzzles.csv": thumbnail, download key, online version, growth
/// flag, then the collection's name in each language. Fields are split at "," with no quoting and
/// no trimming; only the growth flag allows spaces around it.
/// </summary>
public sealed record CatalogueRecord(string Thumbnail, string DownloadKey, int OnlineVersion, bool GrowthPuzzle, string[] Names)
{
    private const int NameField = 4;

    /// <summary>
    /// The records of a catalogue text in file order: lines split at line feeds, every carriage
    /// return removed, lines that then begin with "//" left out. An empty line is a record too.
    /// </summary>
    public static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(line => line.Replace("\r", "")).Where(line => !line.StartsWith("//", StringComparison.Ordinal));

    /// <summary>Reads one record; on a malformed one gives null and says why in <paramref name="error"/>.</summary>
    public static CatalogueRecord? Parse(string line, out string? error)
    {
        var fields = line.Split(',');
        error = null;
        if (fields.Length < NameField) error = $"it has {fields.Length} field(s), at least {NameField} are needed";
        else if (!VersionNumber.TryParse(fields[2], out _)) error = $"the version '{LogText.Excerpt(fields[2])}' is not a version number";
        else if (GrowthFlag(fields[3]) == null) error = $"the growth puzzle flag '{LogText.Excerpt(fields[3])}' is neither true nor false";
        else if (!CollectionFolder.IsSafe(CollectionFolder.NameOf(fields[1])))
            error = $"the download key '{LogText.Excerpt(CollectionFolder.CleanKey(fields[1]))}' names no usable collection folder";
        return error != null ? null
            : new CatalogueRecord(fields[0], fields[1], VersionNumber.Parse(fields[2]), GrowthFlag(fields[3])!.Value, fields[NameField..]);
    }

    /// <summary>"true" or "false" in any letter case, spaces around it allowed; null for anything else.</summary>
    private static bool? GrowthFlag(string field) => field.Trim() switch
    {
        var flag when flag.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
        var flag when flag.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
        _ => null,
    };
}
