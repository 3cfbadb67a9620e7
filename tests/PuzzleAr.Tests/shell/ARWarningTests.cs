/*
 * Follows the AR warning from being built hidden, through activation, to its removal when
 * confirmed. The constructor registers a small menu scene that builds and activates the warning on
 * each load, while other tests build the panel directly on a canvas. The static ARWarning.accepted
 * carries the confirmation from one load to the next, and the closed list records calls of the
 * close action.
 */
using Engine.Core;
using PuzzleAr.Shell;
using Quillfen.AR;

namespace PuzzleAr.Tests.Shell;

public class ARWarningTests : ShellTest
{
    private const int MenuScene = 0;
    private readonly List<string> closed = new();
    /// <summary>
    /// Read each time the menu scene is built, so a test can change it between two loads.
    /// </summary>
    private bool firstRun = true;

    public ARWarningTests()
    {
        SceneManager.Register(MenuScene, "menu", scene =>
        {
            var canvas = scene.AddRoot(new Node("Canvas"));
            canvas.AddComponent(new Engine.Ui.Canvas());
            // The menu shows the warning by activating it, with a close callback on the first run only.
            var warning = ARWarningPanel.Build(canvas);
            if (firstRun) warning.SetCloseAction(() => closed.Add("settings"));
            warning.Node.SetActive(true);
        });
    }

    /// <summary>
    /// Inactive nodes are searched too, so null means the warning is gone and not merely hidden.
    /// </summary>
    private static ARWarning? LiveWarning() => World.FindObjectOfType<ARWarning>(includeInactive: true);

    [Fact]
    public void TheConfirmButtonRunsTheCloseActionOnceAndRemovesTheWarning()
    {
        SceneManager.LoadSceneNow(MenuScene);
        var warning = LiveWarning()!;
        Assert.True(warning.Node.ActiveInHierarchy);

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
        // The second load sets no close action, as on a later visit to the menu; "settings" must
        // still be there just once.
        firstRun = false;

        SceneManager.LoadSceneNow(MenuScene);
        RunFrames(2);

        Assert.Null(LiveWarning());
        Assert.Equal(["settings"], closed);
        Assert.Null(World.CurrentScene.Roots[0].Find("ARWarning"));
    }

    [Fact]
    public void AWarningWithoutACloseCallbackJustClosesAndAtOnce()
    {
        var warning = ARWarningPanel.Build(NewCanvas());
        warning.Node.SetActive(true);

        warning.OnOkayClick();

        // No frame runs between the click and this check, so the removal cannot wait for the next
        // one.
        Assert.True(warning.Node.IsDestroyed);
        Assert.True(ARWarning.accepted);
        Assert.Empty(ErrorLines());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheWarningIsBuiltHiddenAndWhenFirstActivatedRemovesItselfOnlyOnceAccepted(bool accepted, bool removed)
    {
        var warning = ARWarningPanel.Build(NewCanvas());
        // Set after the build but before activation, which shows that the flag is consulted when
        // the warning is activated.
        ARWarning.accepted = accepted;
        Assert.False(warning.Node.ActiveInHierarchy);
        Assert.False(warning.Node.IsDestroyed);

        warning.Node.SetActive(true);

        Assert.Equal(removed, warning.Node.IsDestroyed);
        Assert.Equal(!removed, warning.Node.ActiveInHierarchy);
    }
}
