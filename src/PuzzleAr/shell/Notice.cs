namespace PuzzleAr.Shell;

/// <summary>
/// A problem the user should hear of, in words a parent reads: the dictionary key of its text, the
/// English text for when the dictionary has none (a menu that could not be installed), and a detail
/// (a folder, a file) put where the text says {0}.
/// </summary>
public sealed record Notice(string Key, string English, string Detail = "")
{
    public const string ContentRootKey = "$noticeContentRoot";
    public const string SettingsKey = "$noticeSettings";
    public const string BucketKey = "$noticeBucket";

    public static Notice ContentRoot(string folder) => new(ContentRootKey,
        "PuzzleAr cannot save puzzles in its folder {0}. Check that the disk is not full and that you may write to the folder, then start PuzzleAr again.",
        folder);

    public static Notice Settings(string file) => new(SettingsKey,
        "The settings file {0} could not be read, so PuzzleAr uses its standard settings for now. Mend the file or delete it, then start PuzzleAr again.",
        file);

    public static Notice Bucket() => new(BucketKey,
        "The puzzle store cannot be reached right now, so PuzzleAr shows the puzzles it already has. Check the internet connection; new puzzles appear once it is back.");

    /// <summary>The text in the chosen language (or English), with the detail in its place.</summary>
    public string Text(Func<string, string>? search)
    {
        var text = search?.Invoke(Key);
        if (string.IsNullOrEmpty(text) || text == Key) text = English;
        return text.Replace("{0}", Detail);
    }
}
