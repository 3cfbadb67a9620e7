using Engine.Core;
using Engine.Device;

namespace PuzzleAr.Catalogue;

/// <summary>
/// The names at the top of the content root that the app writes itself: no archive may write them,
/// and something of the wrong kind left there by an older version's archive is cleared at start-up,
/// so that it cannot break every later start.
/// </summary>
public static class OwnNames
{
    public const string LogsFolderName = "logs";

    /// <summary>The names no archive may write.</summary>
    public static readonly IReadOnlyCollection<string> All = [LogsFolderName, Prefs.FileName, ContentLayout.MenuVersionFileName];

    public static string LogFilePath => Path.Combine(ContentLayout.Root, LogsFolderName, "puzzlear.log");

    /// <summary>
    /// Removes a "logs" file, and a version or settings folder; gives one line for each, to be logged
    /// once the log is set up. A failure is a line too: start-up goes on. Links are the user's and stay.
    /// </summary>
    public static IReadOnlyList<LogLine> ClearWrongKinds()
    {
        var lines = new List<LogLine>();
        Clear(LogsFolderName, mustBeFolder: true, lines);
        Clear(Prefs.FileName, mustBeFolder: false, lines);
        Clear(ContentLayout.MenuVersionFileName, mustBeFolder: false, lines);
        return lines;
    }

    private static void Clear(string name, bool mustBeFolder, List<LogLine> lines)
    {
        var path = Path.Combine(ContentLayout.Root, name);
        if (new FileInfo(path).LinkTarget != null || !(mustBeFolder ? File.Exists(path) : Directory.Exists(path))) return;
        var kind = mustBeFolder ? "file" : "folder";
        try
        {
            if (mustBeFolder) File.Delete(path);
            else Directory.Delete(path, recursive: true);
            lines.Add(new LogLine(LogLevel.Info, $"Removed the {kind} '{name}' from the content root, where the app keeps its own {(mustBeFolder ? "folder" : "file")} of that name."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add(new LogLine(LogLevel.Error, $"The {kind} '{name}' in the content root is in the app's way and could not be removed: {e.Message}"));
        }
    }
}
