using Engine.Core;
using PuzzleAr.Shell;
using Quillfen.AR;

namespace PuzzleAr.Tests.Shell;

public class ARWarningTests : ShellTest
{
    private const int MenuScene = 0;
    private readonly List<string> closed = new();

    public ARWarningTests()
    {
        SceneManager.Register(MenuScene, "menu", scene =>
        {
            var canvas = scene.AddRoot(new Node("Canvas"));
            canvas.AddComponent(new Engine.Ui.Canvas());
            ARWarningPanel.Build(canvas);
        });
    }

    private static ARWarning? LiveWarning() => World.FindObjectOfType<ARWarning>(includeInactive: true);

    [Fact]
    public void TheConfirmButtonRunsTheCloseActionOnceAndRemovesTheWarning()
    {
        SceneManager.LoadSceneNow(MenuScene);
        var warning = LiveWarning()!;
        warning.SetCloseAction(() => closed.Add("settings"));

        Click(warning.Node.Find("card/okayButton")!);

        Assert.Equal(["settings"], closed);
        Assert.True(ARWarning.accepted);
        Assert.True(warning.Node.IsDestroyed);
        Assert.Null(World.CurrentScene.Roots[0].Find("ARWarning"));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void AConfirmedWarningDoesNotAppearWhenTheMenuSceneIsLoadedAgain()
    {
        SceneManager.LoadSceneNow(MenuScene);
        LiveWarning()!.OnOkayClick();

        SceneManager.LoadSceneNow(MenuScene);
        RunFrames(2);

        Assert.Null(LiveWarning());
        Assert.Null(World.CurrentScene.Roots[0].Find("ARWarning"));
    }

    [Fact]
    public void AWarningWithoutACloseCallbackJustClosesAndAtOnce()
    {
        var warning = ARWarningPanel.Build(NewCanvas());

        warning.OnOkayClick();

        Assert.True(warning.Node.IsDestroyed);
        Assert.True(ARWarning.accepted);
        Assert.Empty(ErrorLines());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AWarningPlacedInactiveRemovesItselfWhenFirstActivatedOnlyOnceAccepted(bool accepted, bool removed)
    {
        var canvas = NewCanvas();
        var holder = new Node("holder", canvas);
        holder.SetActive(false);
        var warning = ARWarningPanel.Build(holder);
        ARWarning.accepted = accepted;
        Assert.False(warning.Node.IsDestroyed);

        holder.SetActive(true);

        Assert.Equal(removed, warning.Node.IsDestroyed);
        Assert.Equal(!removed, warning.Node.ActiveInHierarchy);
    }
}
