using Engine.Drawing;
using Engine.Ui;
using static Engine.Tests.Rendering.Frame;

namespace Engine.Tests.Rendering;

/// <summary>The renderer keeps its last frame and draws again only the part that changed.</summary>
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
        DrawList Scene(Engine.Media.Texture right)
        {
            var list = new DrawList();
            list.AddRect(red, 10, 10, 50, 50);
            list.AddRect(right, 100, 10, 50, 50);
            return list;
        }
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            DrawAndCapture(fixture, Scene(blue), Color.Black);

            var changed = DrawAndCapture(fixture, Scene(green), Color.Black);
            Assert.Equal(new Rect(99, 9, 52, 52), fixture.Run(() => fixture.Window.Renderer.LastDrawn));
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
}
