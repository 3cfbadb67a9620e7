using Engine.Core;
using Engine.Media;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Ui;

/// <summary>Rows of a masked view that are out of sight are neither drawn nor hit, nor even visited, nor updated.</summary>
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
    public void PicturesOfRowsNearTheViewAreReadAheadAndFarOnesAreNot()
    {
        using var temp = new TempFolder();
        var view = World.CurrentScene.Roots[0].Find("view")!;
        Row(view, "far", 200, -700); // two views below
        var near = FilePicture(temp, "beyond");
        var far = FilePicture(temp, "far");

        Assert.True(SpinWait.SpinUntil(() =>
        {
            RunFrames(1);
            return near.HasPixels;
        }, TimeSpan.FromSeconds(30)), "the picture just out of view was not read ahead");

        Assert.False(far.HasPixels);
        Assert.DoesNotContain(Drawn.Quads, q => q.Texture == near); // read, not drawn
        Assert.Equal((9, 8, 7, 255), (near.Pixels[0], near.Pixels[1], near.Pixels[2], near.Pixels[3]));
    }

    /// <summary>Gives the row's image a picture of a file, not yet decoded.</summary>
    private static Texture FilePicture(TempFolder temp, string row)
    {
        var path = temp[row + ".png"];
        ImageEncoder.SavePng(new Texture(2, 2, Enumerable.Repeat(new byte[] { 9, 8, 7, 255 }, 4).SelectMany(b => b).ToArray()), path);
        var picture = Texture.OfFile(path, 2, 2, row);
        World.CurrentScene.Roots[0].Find("view/" + row)!.GetComponent<RawImage>()!.Texture = picture;
        return picture;
    }

    /// <summary>Counts its row's per-frame calls; each Update tints the row's picture with what it reads then.</summary>
    private sealed class Follower : Component
    {
        public Func<float> Read = () => 0;
        public int Updates, LateUpdates;

        protected internal override void Update()
        {
            Updates++;
            GetComponent<RawImage>()!.Color = new Color(Read(), 0, 0, 1);
        }

        protected internal override void LateUpdate() => LateUpdates++;
    }

    /// <summary>
    /// Moves a row to a place once asked, in its Update or, as a scrolling list moves its content, in
    /// its LateUpdate, and may then hit-test where it put it, as a hover check would.
    /// </summary>
    private sealed class Mover : Component
    {
        public Node? Row;
        public System.Numerics.Vector2 To;
        public System.Numerics.Vector2? HitTestAt;
        public bool InUpdate;

        protected internal override void Update()
        {
            if (InUpdate) Move();
        }

        protected internal override void LateUpdate()
        {
            if (!InUpdate) Move();
        }

        private void Move()
        {
            if (Row == null) return;
            Row.RectTransform.AnchoredPosition = To;
            Row = null;
            if (HitTestAt is { } point) EventSystem.Raycast(point);
        }
    }

    private static Node RowNode(string name) => World.CurrentScene.Roots[0].Find(name == "offscreen" ? name : "view/" + name)!;

    [Theory]
    [InlineData("inside", 3)]
    [InlineData("edge", 3)]
    [InlineData("beyond", 0)]
    [InlineData("below", 0)]
    [InlineData("offscreen", 0)]
    public void OnlyRowsInViewRunTheirPerFrameCalls(string row, int calls)
    {
        var follower = RowNode(row).AddComponent(new Follower());
        RunFrames(3);

        Assert.Equal(calls, follower.Updates);
        Assert.Equal(calls, follower.LateUpdates);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)] // a hit test between the move and the drawing must not take the catching up away
    [InlineData(true, true)]  // brought into view while the frame's updates run, before they reach it: called once all the same
    public void ARowScrolledIntoTheViewShowsWhatItMissedInTheFirstFrameItIsDrawn(bool movedInUpdate, bool hitTestedBeforeDrawn)
    {
        // The mover comes first in the frame's calls, so that one moving in its Update does so before the row's.
        var mover = World.CurrentScene.Roots[0].AddComponent(new Mover { InUpdate = movedInUpdate });
        var row = RowNode("beyond");
        var value = 0.25f;
        var follower = row.AddComponent(new Follower { Read = () => value });
        RunFrames(2);
        value = 0.75f; // changes while the row is out of view
        RunFrames(2);
        Assert.Equal(0, follower.Updates);

        mover.Row = row;
        mover.To = new(200, 100);
        mover.HitTestAt = hitTestedBeforeDrawn ? ScreenAt(640, 250 + 100) : null;
        RunFrames(1);

        Assert.Equal((1, 1), (follower.Updates, follower.LateUpdates));
        var drawn = Assert.Single(Drawn.Quads, q => q.Texture == pictures["beyond"]);
        Assert.Equal(0.75f, drawn.Tint.R, 3);
        RunFrames(1);
        Assert.Equal((2, 2), (follower.Updates, follower.LateUpdates)); // and then once a frame
    }

    [Fact]
    public void ARowIsUpdatedAgainOnceItsCullingIsSwitchedOff()
    {
        var row = RowNode("below");
        var follower = row.AddComponent(new Follower());
        RunFrames(2);
        Assert.Equal(0, follower.Updates);

        row.GetComponent<CullBounds>()!.Enabled = false;
        RunFrames(2);

        Assert.Equal(2, follower.Updates);
        Assert.Contains(Drawn.Quads, q => q.Texture == pictures["below"]); // visited again; the mask still cuts it away on screen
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
