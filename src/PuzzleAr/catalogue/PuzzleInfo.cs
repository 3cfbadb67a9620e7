namespace PuzzleAr.Catalogue;

/// <summary>The collection chosen for scanning, for the whole run; nulls until the first choice.</summary>
public static class PuzzleInfo
{
    private static string? puzzlePath;
    private static string? markerPath;
    private static string? targetsPath;
    private static string? videoPath;
    private static bool groeiPuzzle;

    /// <summary>Plain path of the collection folder.</summary>
    public static string? PuzzlePath => puzzlePath;

    /// <summary>The picture the AR kit tracks.</summary>
    public static string? MarkerPath => markerPath;

    public static string? TargetsPath => targetsPath;

    /// <summary>A video's path is this + "/" + its file name.</summary>
    public static string? VideoPath => videoPath;

    public static bool GroeiPuzzle => groeiPuzzle;

    /// <summary>Fills every field from the folder; nothing is checked on disk. The name is not kept.</summary>
    public static void SelectPuzzle(string puzzleName, string puzzleFolder, bool groeiPuzzle)
    {
        puzzlePath = ContentLayout.CollectionPath(puzzleFolder);
        markerPath = puzzlePath + "/marker.jpg";
        targetsPath = puzzlePath + "/targets.csv";
        videoPath = puzzlePath + "/videos";
        PuzzleInfo.groeiPuzzle = groeiPuzzle;
    }
}
