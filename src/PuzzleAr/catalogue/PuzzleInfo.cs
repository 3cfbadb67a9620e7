using Engine.Core;

namespace PuzzleAr.Catalogue;

/// <summary>The collection chosen for scanning, for the whole run; nulls until the first choice.</summary>
public static class PuzzleInfo
{
    private static readonly EngineLocal<Choice> Chosen = new(static () => new Choice(null, false));

    /// <summary>Plain path of the collection folder.</summary>
    public static string? PuzzlePath => Chosen.Value.Folder;

    /// <summary>The picture the AR kit tracks.</summary>
    public static string? MarkerPath => PuzzlePath == null ? null : PuzzlePath + "/marker.jpg";

    public static string? TargetsPath => PuzzlePath == null ? null : PuzzlePath + "/targets.csv";

    /// <summary>A video's path is this + "/" + its file name.</summary>
    public static string? VideoPath => PuzzlePath == null ? null : PuzzlePath + "/videos";

    public static bool GroeiPuzzle => Chosen.Value.GroeiPuzzle;

    /// <summary>Fills every field from the folder; nothing is checked on disk. The name is not kept.</summary>
    public static void SelectPuzzle(string puzzleName, string puzzleFolder, bool groeiPuzzle) =>
        Chosen.Value = new Choice(ContentLayout.CollectionPath(puzzleFolder), groeiPuzzle);

    private sealed record Choice(string? Folder, bool GroeiPuzzle);
}
