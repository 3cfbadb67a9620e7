/*
 * Resolves path strings against a small fixed tree: one root with three cards of the same name,
 * each holding a button with a Marker, and a settings node beside them.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class NodePathTests : EngineTest
{
    private sealed class Marker : Component;

    public NodePathTests()
    {
        var menu = World.CurrentScene.AddRoot(new Node("ARMenu"));
        for (var i = 0; i < 3; i++)
        {
            var card = new Node("card", menu);
            new Node("downloadButton", card).AddComponent(new Marker());
        }
        new Node("settingsView", menu);
    }

    [Theory]
    [InlineData("ARMenu", 1)]
    [InlineData("ARMenu/card", 3)]
    [InlineData("ARMenu/*", 4)]
    [InlineData("ARMenu/*/#Marker", 3)]
    [InlineData("ARMenu/card[1]/downloadButton", 1)]
    [InlineData("ARMenu/*/downloadButton[2]", 1)]
    [InlineData("ARMenu/card[3]", 0)]
    [InlineData("ARMenu/nothing", 0)]
    [InlineData("#Marker", 0)]
    [InlineData("ARMenu/card[x]", 0)]
    [InlineData("", 0)]
    public void StepsMatchNamesAnyNameAndComponentTypes(string path, int count) =>
        Assert.Equal(count, NodePath.FindAll(path).Count);

    [Fact]
    public void AnIndexPicksAmongAllMatchesOfItsStep()
    {
        // The index starts at 0 and counts over the whole step: with one button per card, [2] is
        // the third card's button.
        var picked = NodePath.Find("ARMenu/*/downloadButton[2]")!;
        Assert.Same(World.CurrentScene.Roots[0].Children[2], picked.Parent);
    }
}
