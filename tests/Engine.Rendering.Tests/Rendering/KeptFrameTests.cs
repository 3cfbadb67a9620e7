using Engine.Drawing;
using Engine.Ui;
using static Engine.Tests.Rendering.Frame;

namespace Engine.Tests.Rendering;

/// <summary>The renderer keeps its last frame, draws again only the part that changed, and shows the whole frame on screen.</summary>
[Collection(WindowCollection.Name)]
public class KeptFrameTests(WindowFixture fixture)
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void OnlyTheChangedPartIsDrawnAgainAndTheRestOfTheFrameIsKept(int samples)
    {
        var red = Solid(255, 0, 0);
        var blue = Solid(0, 0, 255);
        var green = Solid(0, 255, 0);
        DrawList Scene(Engine.Media.Texture right) => TwoSquares(red, right);
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            DrawAndCapture(fixture, Scene(blue), Color.Black);

            var changed = DrawAndCapture(fixture, Scene(green), Color.Black);
            Assert.Equal(new Rect(100, 10, 50, 50), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            AssertPixel(changed, 35, 35, (255, 0, 0)); // kept
            AssertPixel(changed, 125, 35, (0, 255, 0)); // drawn again
            AssertPixel(changed, 80, 35, (0, 0, 0));

            var same = DrawAndCapture(fixture, Scene(green), Color.Black);
            Assert.Null(fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            AssertPixel(same, 35, 35, (255, 0, 0));
            AssertPixel(same, 125, 35, (0, 255, 0));
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = 0);
        }
    }

    [Fact]
    public void TheScreenShowsEachFrameWholeAlsoWhereOnlyItsChangedPartIsPutThereAndAfterTheWindowWasCovered()
    {
        using var screen = new XScreen(fixture.Display.Name);
        var red = Solid(255, 0, 0);
        DrawList Scene(Engine.Media.Texture right) => TwoSquares(red, right);
        void Show(DrawList list) => fixture.Run(() => fixture.Window.Renderer.Render(list, Color.Black));
        void AwaitScreen(int x, int y, (int, int, int) colour, Action? meanwhile = null) =>
            Assert.True(SpinWait.SpinUntil(() =>
            {
                meanwhile?.Invoke();
                return screen.Pixel(x, y) == colour;
            }, TimeSpan.FromSeconds(20)), $"the screen at ({x}, {y}) is {screen.Pixel(x, y)}, not {colour}");

        Show(Scene(Solid(0, 0, 255)));
        Show(Scene(Solid(0, 255, 0)));
        AwaitScreen(125, 35, (0, 255, 0));
        Assert.Equal((255, 0, 0), screen.Pixel(35, 35));
        Assert.Equal((0, 0, 0), screen.Pixel(80, 35));

        // Another client draws into the left quad; then only the right one changes.
        screen.Scribble(20, 20, 10, 10, 0xFF00FF);
        Show(Scene(Solid(0, 0, 255)));
        AwaitScreen(125, 35, (0, 0, 255));
        var changedPartOnly = fixture.Run(() => fixture.Window.Renderer.ShowsChangedPartOnly);
        Assert.Equal(changedPartOnly ? (255, 0, 255) : (255, 0, 0), screen.Pixel(25, 25));

        // A window laid over ours and taken away: the next frame, though nothing in it changed, shows all of it.
        using (screen.Cover(0, 0, 200, 100)) { }
        AwaitScreen(25, 25, (255, 0, 0), meanwhile: () => Show(Scene(Solid(0, 0, 255))));
        Assert.Equal((0, 0, 255), screen.Pixel(125, 35));
    }

    [Fact]
    public void WholeFramesDrawEveryFrameWholeAlsoWhenNothingChanged()
    {
        var list = new DrawList();
        list.AddRect(Solid(255, 0, 0), 10, 10, 50, 50);
        try
        {
            fixture.Run(() => fixture.Window.Renderer.WholeFrames = true);
            DrawAndCapture(fixture, list, Color.Black);
            var again = DrawAndCapture(fixture, list, Color.Black);
            Assert.Equal(new Rect(0, 0, WindowFixture.Width, WindowFixture.Height), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            AssertPixel(again, 35, 35, (255, 0, 0));
            AssertPixel(again, 80, 35, (0, 0, 0));
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.WholeFrames = false);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void UnderAnOpaquePictureThatChangedOnlyWhatIsOverItIsDrawnAgainAndTheFrameStaysRight(int samples)
    {
        var white = Solid(255, 255, 255);
        DrawList Scene(Engine.Media.Texture picture)
        {
            var list = new DrawList();
            list.AddRect(white, 0, 0, WindowFixture.Width, WindowFixture.Height, new Color(1, 0, 0, 1)); // red paper
            list.AddRect(picture, 100.5f, 10.5f, 50, 50); // between pixels: its edges are drawn again from the paper up
            list.AddRect(white, 120, 20, 60, 20, new Color(1, 1, 1, 0.5f)); // a veil over the picture's edge and beyond
            return list;
        }
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            DrawAndCapture(fixture, Scene(Solid(0, 0, 255)), Color.Black);

            var frame = DrawAndCapture(fixture, Scene(Solid(0, 255, 0)), Color.Black);

            Assert.Equal(new Rect(99, 9, 53, 53), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            AssertPixel(frame, 99, 30, (255, 0, 0)); // beside the picture, drawn again from the paper up
            AssertPixel(frame, 110, 50, (0, 255, 0));
            AssertPixel(frame, 125, 25, (128, 255, 128), tolerance: 3); // the veil over the new picture
            AssertPixel(frame, 160, 25, (255, 128, 128), tolerance: 3); // the veil over the paper, kept
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = 0);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void UnderADimmingLayerAChangedPictureShowsAsIfTheLayerWereDrawnOverIt(int samples)
    {
        var white = Solid(255, 255, 255);
        DrawList Scene(Engine.Media.Texture picture)
        {
            var list = new DrawList();
            list.AddRect(white, 0, 0, WindowFixture.Width, WindowFixture.Height, new Color(1, 0, 0, 1)); // red paper
            list.AddRect(picture, 100, 10, 50, 50);
            list.AddRect(Solid(255, 0, 0), 102, 12, 8, 8, shading: Shading.Greyscale); // red as grey: 76
            list.AddRect(white, 120, 20, 60, 20, new Color(1, 1, 1, 0.5f)); // half white over the picture's edge and beyond
            list.AddRect(Engine.Media.Texture.Blank, 0, 0, WindowFixture.Width, WindowFixture.Height, new Color(0, 0, 1, 0.5f)); // the dimming
            list.AddRect(Solid(0, 255, 0), 130, 30, 10, 10); // a panel over the dimming
            return list;
        }
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            DrawAndCapture(fixture, Scene(Solid(0, 0, 255)), Color.Black);

            var frame = DrawAndCapture(fixture, Scene(Solid(0, 255, 0)), Color.Black);

            Assert.Equal(new Rect(100, 10, 50, 50), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            // Each colour c under the dimming shows as c / 2 + (0, 0, 128).
            AssertPixel(frame, 110, 50, (0, 127, 128), tolerance: 3); // the new picture
            AssertPixel(frame, 125, 25, (64, 127, 192), tolerance: 3); // half white over it
            AssertPixel(frame, 105, 15, (38, 38, 166), tolerance: 3); // grey
            AssertPixel(frame, 135, 35, (0, 255, 0)); // the panel, over the dimming
            AssertPixel(frame, 160, 25, (127, 64, 192), tolerance: 3); // kept: half white over the paper
            AssertPixel(frame, 80, 35, (127, 0, 128), tolerance: 3); // kept: the paper

            AssertAsIfDrawnWhole(frame, Scene(Solid(0, 255, 0)), new Rect(90, 0, 100, 70));
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = 0);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void AnOpaquePanelOverPartOfAChangedPictureHidesWhatIsUnderItThereAndTheFrameIsAsIfDrawnWhole(int samples)
    {
        var white = Solid(255, 255, 255);
        // A panel's texture: see-through but for its middle, which alone it shows (sampled crisp).
        var panel = new Engine.Media.Texture(4, 4, Enumerable.Range(0, 16)
            .SelectMany(i => i is 5 or 6 or 9 or 10 ? new byte[] { 255, 255, 0, 255 } : new byte[] { 0, 0, 0, 0 }).ToArray()) { Smooth = false };
        DrawList Scene(Engine.Media.Texture picture)
        {
            var list = new DrawList();
            list.AddRect(white, 0, 0, WindowFixture.Width, WindowFixture.Height, new Color(1, 0, 0, 1)); // red paper
            list.AddRect(picture, 100, 10, 200, 100);
            list.AddRect(white, 100, 10, 200, 50, new Color(0, 0, 1, 0.5f)); // a shade over its top, hidden in part by the panel
            list.AddRect(panel, 220, 30, 120, 120, uvMin: new(0.25f, 0.25f), uvMax: new(0.75f, 0.75f), solid: true);
            list.AddRect(white, 235, 45, 10, 10, new Color(0, 0, 0, 0.5f)); // a mark on the panel
            return list;
        }
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            DrawAndCapture(fixture, Scene(Solid(0, 0, 255)), Color.Black);

            var frame = DrawAndCapture(fixture, Scene(Solid(0, 255, 0)), Color.Black);

            Assert.Equal(new Rect(100, 10, 200, 100), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
            AssertPixel(frame, 260, 20, (0, 128, 128), tolerance: 3); // the shade over the new picture, above the panel
            AssertPixel(frame, 150, 40, (0, 128, 128), tolerance: 3); // and beside it
            AssertPixel(frame, 150, 90, (0, 255, 0)); // the new picture
            AssertPixel(frame, 260, 40, (255, 255, 0)); // the panel over the shade
            AssertPixel(frame, 260, 90, (255, 255, 0)); // and over the picture
            AssertPixel(frame, 240, 50, (128, 128, 0), tolerance: 3); // the mark on the panel

            AssertAsIfDrawnWhole(frame, Scene(Solid(0, 255, 0)), new Rect(90, 0, 260, 160));
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = 0);
        }
    }

    /// <summary>In <paramref name="region"/>, <paramref name="frame"/> is <paramref name="list"/> drawn whole, within a level.</summary>
    private void AssertAsIfDrawnWhole(Engine.Media.Texture frame, DrawList list, Rect region)
    {
        fixture.Run(() => fixture.Window.Renderer.WholeFrames = true);
        try
        {
            var whole = DrawAndCapture(fixture, list, Color.Black);
            for (var y = (int)region.YMin; y < region.YMax; y++)
            for (var x = (int)region.XMin; x < region.XMax; x++)
                AssertPixel(frame, x, y, Pixel(whole, x, y), tolerance: 1);
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.WholeFrames = false);
        }
    }

    /// <summary>A square at (10, 10) and one at (100, 10), 50 pixels each.</summary>
    private static DrawList TwoSquares(Engine.Media.Texture left, Engine.Media.Texture right)
    {
        var list = new DrawList();
        list.AddRect(left, 10, 10, 50, 50);
        list.AddRect(right, 100, 10, 50, 50);
        return list;
    }
}
