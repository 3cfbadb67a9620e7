/*
 * Turns a draw list into pixels a test can check: DrawAndCapture renders on the fixture's UI
 * thread and decodes the saved screenshot, AssertPixel compares single pixels of it through Pixel,
 * and Solid makes plain textures to draw.
 */
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Draws a list in the test window and reads the frame back through a real screenshot file.</summary>
internal static class Frame
{
    public static Texture DrawAndCapture(WindowFixture fixture, DrawList list, Color background) => fixture.Run(() =>
    {
        var renderer = fixture.Window.Renderer;
        renderer.KeepLastFrame = true;
        renderer.Render(list, background);
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "frame.png");
        renderer.SaveScreenshot(path);
        // The file is read whole into memory here, before the temp folder is deleted on return.
        return ImageDecoder.Decode(File.ReadAllBytes(path), path);
    });

    public static (int R, int G, int B) Pixel(Texture frame, int x, int y)
    {
        // Four bytes per pixel, row after row: in a frame 640 wide, (2, 1) starts at (640 + 2) * 4
        // = 2568. Alpha is not returned.
        var i = (y * frame.Width + x) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    /// <summary>
    /// The tolerance holds for each channel separately and is inclusive: with 2, an expected 100
    /// accepts 98 to 102.
    /// </summary>
    public static void AssertPixel(Texture frame, int x, int y, (int R, int G, int B) expected, int tolerance = 2)
    {
        var actual = Pixel(frame, x, y);
        Assert.True(Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance &&
                    Math.Abs(actual.B - expected.B) <= tolerance, $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    public static Texture Solid(byte r, byte g, byte b, int size = 1) =>
        new(size, size, Enumerable.Range(0, size * size).SelectMany(_ => new[] { r, g, b, (byte)255 }).ToArray());
}
