/*
 * Checks which node receives pointer events when graphics overlap, tilt, nest, hide or vanish.
 * Target creates an image with a PointerProbe, and the probes of a test share one journal. The
 * UiTest helpers move, press and release the pointer, and the test then compares either the whole
 * journal or only its clicks. Positions given to ScreenAt are canvas coordinates with y up, like
 * those used to place the boxes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class PointerRoutingTests : UiTest
{
    private readonly List<string> journal = new();

    private Node Target(Node parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var image = BoxImage(parent, name, x, y, w, h);
        image.Node.AddComponent(new PointerProbe(name, journal));
        return image.Node;
    }

    private IEnumerable<string> Clicks() => journal.Where(e => e.EndsWith(".Click"));

    [Fact]
    public void TheLaterOfOverlappingSiblingsTakesTheClick()
    {
        var canvas = NewCanvas();
        Target(canvas.Node, "below", 300, 300);
        Target(canvas.Node, "above", 350, 300);
        // below covers x 250 to 350 and above covers 300 to 400, so 330 lies in both while 260
        // further down lies in below alone.
        Click(ScreenAt(330, 300));
        Assert.Equal(["above.Click"], Clicks());
        journal.Clear();
        Click(ScreenAt(260, 300));
        Assert.Equal(["below.Click"], Clicks());
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        // The canvas that must win is created first, so going by creation order alone would pick
        // the wrong one.
        var top = NewCanvas("top", sortOrder: 5);
        var bottom = NewCanvas("bottom", sortOrder: 0);
        Target(top.Node, "onTop", 300, 300);
        Target(bottom.Node, "under", 300, 300);
        Click(ScreenAt(300, 300));
        Assert.Equal(["onTop.Click"], Clicks());
    }

    [Theory]
    [InlineData(730f, 400f, false)] // inside the untilted box, outside the tilted one
    [InlineData(700f, 460f, true)] // along the tilted long axis
    [InlineData(640f, 400f, true)]
    public void ATiltedCardIsHitOnlyInsideItsRotatedShape(float x, float y, bool hit)
    {
        var canvas = NewCanvas();
        var card = Target(canvas.Node, "card", 640, 400, 200, 50);
        // Turned 45 degrees, the card reaches 100 along the diagonal and 25 to each side of it.
        // The point 90 to the right lies about 64 off that axis and misses; the one at (60, 60)
        // from the centre lies on it, about 85 out, and hits.
        card.LocalAngleZ = 45;
        Click(ScreenAt(x, y));
        Assert.Equal(hit ? ["card.Click"] : [], Clicks());
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorThatHandlesThem()
    {
        var canvas = NewCanvas();
        var row = Target(canvas.Node, "row", 400, 400, 400, 100);
        var label = BoxImage(row, "label", 50, 50, 80, 40); // no handler of its own
        // The label is the graphic under the pointer but has no probe, so hover, press, release
        // and click must all be reported by row, once each.
        Click(UiQuery.ScreenCenter(label.Node)!.Value);
        Assert.Equal(["row.Enter", "row.Down", "row.Up", "row.Click"], journal);
    }

    [Fact]
    public void EnterAndExitGoToEachAncestorWhoseHoverChanges()
    {
        var canvas = NewCanvas();
        var panel = Target(canvas.Node, "panel", 400, 400, 400, 200);
        var left = Target(panel, "left", 100, 100);
        var right = Target(panel, "right", 300, 100);
        MoveTo(UiQuery.ScreenCenter(left)!.Value);
        Assert.Equal(["panel.Enter", "left.Enter"], journal);
        journal.Clear();
        MoveTo(UiQuery.ScreenCenter(right)!.Value);
        // The pointer stays inside panel while it passes from left to right, so panel must get
        // neither an exit nor a second enter.
        Assert.Equal(["left.Exit", "right.Enter"], journal);
        journal.Clear();
        MoveTo(ScreenAt(1000, 700));
        // The journal is sorted first, so the test does not fix which of the two exits comes
        // first.
        Assert.Equal(["panel.Exit", "right.Exit"], journal.Order());
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheSameObjectThatTookThePress()
    {
        var canvas = NewCanvas();
        Target(canvas.Node, "a", 200, 200);
        Target(canvas.Node, "b", 600, 200);
        MoveTo(ScreenAt(200, 200));
        Press();
        MoveTo(ScreenAt(600, 200));
        Release();
        Assert.Empty(Clicks());
        Assert.Contains("a.Up", journal); // the release still goes to the pressed object
        Assert.DoesNotContain("b.Up", journal);
    }

    [Fact]
    public void GraphicsThatAreNotTargetsDisabledOrInactiveAreSkipped()
    {
        var canvas = NewCanvas();
        Target(canvas.Node, "bottom", 300, 300);
        // These three boxes are later siblings over the same spot and would take the click from
        // bottom; each is ruled out by a different switch.
        BoxImage(canvas.Node, "glass", 300, 300, 100, 100).RaycastTarget = false;
        BoxImage(canvas.Node, "switchedOff", 300, 300, 100, 100).Enabled = false;
        BoxImage(canvas.Node, "hidden", 300, 300, 100, 100).Node.SetActive(false);
        Click(ScreenAt(300, 300));
        Assert.Equal(["bottom.Click"], Clicks());
    }

    [Fact]
    public void AHiddenCanvasTakesNoPointer()
    {
        var canvas = NewCanvas();
        Target(canvas.Node, "button", 300, 300);
        canvas.Enabled = false;
        Click(ScreenAt(300, 300));
        // The whole journal is checked, not only clicks, so a disabled canvas must not cause hover
        // events either.
        Assert.Empty(journal);
    }

    [Fact]
    public void AMaskHidesTheOverflowingPartOfItsChildrenFromThePointer()
    {
        var canvas = NewCanvas();
        var viewport = BoxImage(canvas.Node, "viewport", 400, 400, 200, 200);
        viewport.Node.AddComponent<RectMask>();
        Target(viewport.Node, "row", 100, 0, 200, 100); // lower half sticks out below the viewport
        // The viewport spans y 300 to 500 and the row y 250 to 350. So 330 is in the visible half,
        // while 270 is inside the row but cut off by the mask.
        Click(ScreenAt(400, 330));
        Assert.Equal(["row.Click"], Clicks());
        journal.Clear();
        Click(ScreenAt(400, 270));
        Assert.Empty(Clicks());
    }

    [Fact]
    public void ADestroyedPressedObjectIsForgottenWithoutErrors()
    {
        var canvas = NewCanvas();
        var a = Target(canvas.Node, "a", 200, 200);
        MoveTo(ScreenAt(200, 200));
        Press();
        Component.Destroy(a);
        // A frame runs with the pressed node destroyed before the button is released, so both
        // hover tracking and the release meet a node that is gone.
        RunFrames(1);
        Release();
        Assert.Empty(Clicks());
        Assert.Empty(ErrorLines());
    }
}
