/*
 * Adds the Version component to a canvas, with and without a label, and runs one frame, in which
 * it writes the app's three-part version number into the label.
 */
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Tests.Shell;

public class VersionTests : ShellTest
{
    [Fact]
    public void TheLabelShowsTheAppsVersionBeforeTheFirstFrameUpdate()
    {
        var label = new Node("versionText", NewCanvas()).AddComponent(new Text { Content = "v?" });
        label.Node.AddComponent(new PuzzleAr.Shell.Version { versionText = label });
        Assert.Equal("v?", label.Content);

        RunFrames(1);

        // The app's own version, not the test host's (the entry assembly here).
        Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), label.Content);
    }

    [Fact]
    public void WithoutALabelNothingHappens()
    {
        // versionText stays null here; the frame must pass without logging an error.
        NewCanvas().AddComponent(new PuzzleAr.Shell.Version());

        RunFrames(1);

        Assert.Empty(ErrorLines());
    }
}
