using Engine.Core;
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Rows of a masked view that are out of sight are neither drawn nor hit, nor even visited.</summary>
public class CullBoundsTests : UiTest
{
    private const float Margin = 10;
    private readonly Dictionary<string, Texture> pictures = new();

    /// <summary>Every graphic the walk reaches, by node name.</summary>
    private sealed class Visits : UiWalker
    {
        public readonly List<string> Names = new();

        public void Walk() => WalkLayers();

        protected override void VisitGraphic(Graphic graphic, in UiFrame frame) => Names.Add(graphic.Node.Name);
    }

    /// <summary>
    /// A 400 × 300 masked view centred at canvas (640, 400), its rows 80 high at these centres in the
    /// view's space: inside, half over the top edge, just over it but within the margin, beyond the
    /// margin, below the view; and one row beside the screen, under no mask.
    /// </summary>
    public CullBoundsTests()
    {
        var canvas = NewCanvas();
        var view = Box(canvas.Node, "view", 640, 400, 400, 300);
        view.AddComponent<RectMask>();
        Row(view, "inside", 200, 150);
        Row(view, "edge", 200, 310);
        Row(view, "margin", 200, 345);
        Row(view, "beyond", 200, 400);
        Row(view, "below", 200, -100);
        Row(canvas.Node, "offscreen", 1500, 400);
        RunFrames(1);
    }

    private void Row(Node parent, string name, float x, float y)
    {
        var row = Box(parent, name, x, y, 300, 80);
        row.AddComponent(new CullBounds { Margin = Margin });
        pictures[name] = new Texture(1, 1, name: name);
        row.AddComponent(new RawImage { Texture = pictures[name] });
        Box(row, name + "Badge", 20, 20, 20, 20).AddComponent<Image>();
    }

    [Theory]
    [InlineData("inside", true)]
    [InlineData("edge", true)]
    [InlineData("margin", true)]      // its box, grown by the margin, still meets the view
    [InlineData("beyond", false)]
    [InlineData("below", false)]
    [InlineData("offscreen", false)]  // the screen clips too
    public void OnlyRowsWhoseBoxMeetsTheClipAreVisitedAndDrawn(string row, bool visited)
    {
        var visits = new Visits();
        visits.Walk();

        Assert.Equal(visited, visits.Names.Contains(row));
        Assert.Equal(visited, visits.Names.Contains(row + "Badge")); // the whole subtree goes or stays
        Assert.Equal(visited, Drawn.Quads.Any(q => q.Texture == pictures[row]));
    }

    [Fact]
    public void VisibleRowsAreHitAndPartsOutsideTheViewAreNot()
    {
        Assert.Equal("inside", EventSystem.Raycast(ScreenAt(640, 250 + 150))?.Node.Name);
        Assert.Equal("edge", EventSystem.Raycast(ScreenAt(640, 250 + 290))?.Node.Name);
        Assert.Null(EventSystem.Raycast(ScreenAt(640, 250 + 320))); // the edge row above the view's top
        Assert.Null(EventSystem.Raycast(ScreenAt(640, 250 + 345)));
    }

    [Fact]
    public void ARowMovedIntoTheViewIsDrawnAgain()
    {
        var beyond = World.CurrentScene.Roots[0].Find("view/beyond")!;
        beyond.RectTransform.AnchoredPosition = new(200, 100);
        RunFrames(1);

        Assert.Contains(Drawn.Quads, q => q.Texture == pictures["beyond"]);
        Assert.Equal("beyond", EventSystem.Raycast(ScreenAt(640, 250 + 100))?.Node.Name);
    }
}
