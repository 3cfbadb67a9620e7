/*
 * Checks that LoadScene leaves the current scene in place until the frame has run and then swaps
 * it, using three stub scenes that record each build in a list.
 */
using Engine.Core;
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class LoadLevelTests : ShellTest
{
    private readonly List<int> built = new();

    public LoadLevelTests()
    {
        foreach (var (index, name) in new[] { (0, "menu"), (1, "scan"), (2, "growth") })
            SceneManager.Register(index, name, scene =>
            {
                built.Add(index);
                scene.AddRoot(new Node(name)).AddComponent(new LoadLevel());
            });
    }

    /// <summary>
    /// Index 0 requests the scene already loaded: the list must read 0, 0, so it is built anew.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(0)]
    public void LoadSceneReplacesTheCurrentSceneAtTheEndOfTheFrame(int index)
    {
        SceneManager.LoadSceneNow(0);
        var menu = World.CurrentScene.Roots[0];

        menu.GetComponent<LoadLevel>()!.LoadScene(index);
        Assert.Same(menu, World.CurrentScene.Roots[0]);
        RunFrames(1);

        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        Assert.Equal([0, index], built);
        Assert.True(menu.IsDestroyed);
        Assert.Single(World.CurrentScene.Roots);
    }
}
