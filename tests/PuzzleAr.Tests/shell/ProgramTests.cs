/*
 * Starts the program through its entry point and checks its exit code. The long run also feeds it
 * a script of clicks keyed by frame number, then reads the dumped node tree and the log to see
 * what those clicks did.
 */
namespace PuzzleAr.Tests.Shell;

public class ProgramTests : AppRun
{
    [Fact]
    public void AHeadlessFirstRunPlaysItsScriptThroughTheMenuAndDumpsTheTreeWithTheEffect()
    {
        // Late frames, so the menu has been installed from the demo bucket and the splash is over.
        var (code, tree) = Run(4000,
            "50 click Canvas/nothing\n" +
            "3800 click settingsLayer/SettingsCanvas/LanguageSelect/panel/languageGroup/languageButton[2]\n" +
            "3850 click warningLayer/ARWarning/card/okayButton\n");

        Assert.Equal(0, code);
        Assert.True(tree.Shown("settingsLayer/SettingsCanvas/settingsView"));
        var rows = tree.Ending("simpleVerticalLayoutGroup/PuzzleSettings/puzzleText");
        // The German titles show that the click at frame 3800 on languageButton[2] changed the
        // language of the list.
        Assert.Equal(["Bauernhoftiere", "Unter dem Meer", "Schloss bei Nacht", "Ballonstadt", "Wachsender Garten", "Dschungelfreunde"], rows.Select(n => n.GetProperty("text").GetString()));
        Assert.Contains("Text", rows[0].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.True(rows[0].GetProperty("rect").GetProperty("width").GetSingle() > 0);
        Assert.False(tree.Has("warningLayer/ARWarning"));
        // A click on a path that isn't in the tree is logged and passed over; the exit code above
        // is still 0.
        Assert.Contains("'Canvas/nothing' skipped", File.ReadAllText(LogFile));
    }

    [Fact]
    public void BadArgumentsExitWithTwo() => Assert.Equal(2, Program.Main(["--frames", "none"]));
}
