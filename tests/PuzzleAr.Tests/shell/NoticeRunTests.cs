/*
 * Starts the app with a fault already in place (an unusable content root, a broken settings file,
 * a missing store folder) and reads the resulting notice from the node tree after a set number of
 * frames. A run without faults is the counter-check.
 */
namespace PuzzleAr.Tests.Shell;

/// <summary>Problems at start-up reach the screen as notices, and the app runs on and ends well.</summary>
public class NoticeRunTests : AppRun
{
    private const string Board = "noticeLayer/NoticeBoard";
    private const string Warning = "warningLayer/ARWarning";

    /// <summary>
    /// Fails on two notices as well as on none, so each fault must be told exactly once.
    /// </summary>
    private string NoticeText(Tree tree) => Assert.Single(tree.Ending(Board + "/notice/text")).GetProperty("text").GetString()!;

    [Fact]
    public void AContentRootThatCannotBeWrittenIsNamedOnScreenAndEscapeClosesTheNoticeBeforeTheWarning()
    {
        // No folder can be created below a plain file, whatever rights the user running the tests
        // has.
        var blocker = Write("not-a-folder", "a file where the content root's parent should be");
        var root = Path.Combine(blocker, "root");

        var (code, tree) = Run(600, "", "--content-root", root);

        Assert.Equal(0, code);
        Assert.Equal($"PuzzleAr cannot save puzzles in its folder {root}. Check that the disk is not full and that you may write to the folder, then start PuzzleAr again.", NoticeText(tree));
        Assert.True(tree.Shown(Warning));
        Assert.Contains(File.ReadAllLines(LogFile), l => l.Contains($"The content root {root} cannot be written"));

        // The same fault raises the notice again; one Escape at frame 500 must close it and leave
        // the warning beneath open.
        var (_, after) = Run(600, "500 key Escape", "--content-root", root);
        Assert.Empty(after.Ending(Board + "/notice"));
        Assert.True(after.Shown(Warning));
    }

    [Fact]
    public void ASettingsFileThatDoesNotParseIsNamedOnScreenAndLeftAsItWas()
    {
        File.WriteAllText(SettingsFile, "{ \"camera\": ");

        var (code, tree) = Run(600, "");

        Assert.Equal(0, code);
        Assert.StartsWith($"The settings file {SettingsFile} could not be read", NoticeText(tree));
        // The broken text must survive the run, not be replaced by defaults, so that the user can
        // still mend it.
        Assert.Equal("{ \"camera\": ", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void ABucketThatCannotBeReachedAtStartUpIsToldInTheChosenLanguageWhileTheBuiltInMenuShows()
    {
        File.WriteAllText(SettingsFile, $$"""{ "remoteStore": { "kind": "folder", "folder": "{{Path.Combine(folder, "no-bucket")}}" } }""");

        // The first run's language panel: the third flag is Deutsch.
        var (code, tree) = Run(4000, "3800 click settingsLayer/SettingsCanvas/LanguageSelect/panel/languageGroup/languageButton[2]\n");

        Assert.Equal(0, code);
        Assert.StartsWith("Der Puzzle-Speicher ist gerade nicht erreichbar", NoticeText(tree));
        Assert.Equal(6, tree.Ending("puzzlesParent/PuzzleCollection").Count);
    }

    [Fact]
    public void ARunWithoutProblemsShowsNoNotice()
    {
        var (code, tree) = Run(600, "");

        Assert.Equal(0, code);
        // Without this check a missing board would also pass as showing no notice.
        Assert.True(tree.Has(Board));
        Assert.Empty(tree.Ending(Board + "/notice"));
    }
}
