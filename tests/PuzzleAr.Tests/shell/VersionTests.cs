using Engine.Core;
using Engine.Device;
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

        Assert.Equal(AppInfo.Version, label.Content);
        Assert.Matches(@"^\d+\.\d+", label.Content);
    }

    [Fact]
    public void WithoutALabelNothingHappens()
    {
        NewCanvas().AddComponent(new PuzzleAr.Shell.Version());

        RunFrames(1);

        Assert.Empty(ErrorLines());
    }
}
