/*
 * Checks that the renderer's sample count decides whether slanted edges are blended, and that the
 * window's default count follows from the name of its graphics renderer. The edge test changes a
 * setting on the shared window and puts it back to 0 in its finally block, so that later tests get
 * hard edges.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Rendering;
using Engine.Ui;
using static Engine.Tests.Rendering.Frame;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class MultisamplingTests(WindowFixture fixture)
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void MultisamplingBlendsTheEdgesOfTurnedQuads(int samples, bool blended)
    {
        var list = new DrawList();
        // Turned by 30 degrees, the square reaches 60 × (cos 30° + sin 30°), about 82 pixels, from
        // its centre, so it spans 118 to 282 and lies inside the scanned 100 to 300.
        list.AddTurnedSquare(Solid(255, 255, 255), new Vector2(200, 200), 120, 30, Color.White);
        try
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = samples);
            Assert.Equal(samples, fixture.Run(() => fixture.Window.Renderer.Multisampling));

            var frame = DrawAndCapture(fixture, list, Color.Black);

            // Counts pixels with red from 9 to 246, which are neither the black background nor the
            // white square.
            var between = 0;
            for (var y = 100; y < 300; y++)
                for (var x = 100; x < 300; x++)
                    if (Pixel(frame, x, y) is var (r, _, _) && r > 8 && r < 247) between++;
            // A diamond of this size has some 480 edge pixels.
            Assert.True(blended ? between > 100 : between == 0, $"{between} pixels between black and white with {samples} samples");
            AssertPixel(frame, 200, 200, (255, 255, 255));
        }
        finally
        {
            fixture.Run(() => fixture.Window.Renderer.Multisampling = 0);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void SoftwareRasterisersAreToldFromGpus(string renderer, bool software) =>
        Assert.Equal(software, RaylibWindow.IsSoftwareRasteriser(renderer));

    [Fact]
    public void WithoutAChoiceTheWindowMultisamplesOnAGpuOnly() => fixture.Run(() =>
    {
        Assert.NotEmpty(fixture.Window.GraphicsRenderer);
        Assert.Equal(RaylibWindow.IsSoftwareRasteriser(fixture.Window.GraphicsRenderer) ? 0 : 4, fixture.Window.Renderer.Multisampling);
    });
}
