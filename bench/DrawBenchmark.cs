/*
 * Measures how long the real window's renderer takes to draw prepared draw lists. Open starts a
 * virtual display, opens the window on it and fills the lists once, so the menu, speck and empty
 * benchmarks time only Render. VideoFrame also replaces the texture's pixels before drawing. Close
 * releases the window and then the display.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Media;
using Engine.Rendering;
using Engine.Ui;
using TestSupport;

namespace Bench;

/// <summary>
/// The cost of one drawn frame in the real window under Xvfb (software GL): a menu-like screen of
/// 1,000 quads (40 cards of shadow, surface, thumbnail, badge and 21 glyphs from a font atlas), and
/// a video frame uploaded into its texture every frame. The same 1,000 quads shrunk to a pixel each
/// leave out the software rasteriser's fill work and show what submitting them costs; the empty frame
/// is what clearing and presenting cost on their own.
/// </summary>
[MemoryDiagnoser]
public class DrawBenchmark
{
    private const int Width = 1280, Height = 800;
    private static readonly Color Paper = Color.Hex("#FFF8EE");

    private readonly DrawList menu = new();
    /// <summary>
    /// Stays empty, so rendering it leaves just the clear and the present as the baseline.
    /// </summary>
    private readonly DrawList empty = new();
    private readonly DrawList specks = new();
    private readonly DrawList video = new();
    private XvfbDisplay? display;
    private RaylibWindow? window;
    private Texture videoFrame = null!;
    private byte[][] videoPixels = null!;
    private int videoIndex;

    /// <summary>Samples per pixel: multisampling multiplies the pixels a software rasteriser fills.</summary>
    [Params(0, 2, 4)]
    public int Msaa { get; set; }

    [GlobalSetup]
    public void Open()
    {
        // The display has to run and be selected for this process before the window opens, because
        // the window connects to it.
        display = XvfbDisplay.Start(Width, Height);
        display.UseForThisProcess();
        // Vertical sync and the frame-rate target are off, so waiting for the next frame does not
        // count as drawing cost.
        window = RaylibWindow.Open(new WindowOptions { Placement = new(Width, Height), TargetFps = 0, VSync = false, Msaa = Msaa, Title = "draw benchmark" });
        BuildMenu();
        // Copies the finished menu quad by quad, so BuildMenu must have run. Order, textures,
        // tints and shading stay the same and only the corners shrink to one pixel; no clip is
        // pushed here.
        foreach (var q in menu.Quads)
            specks.Add(q.Texture, q.TopLeft, q.TopLeft + Vector2.UnitX, q.TopLeft + Vector2.One, q.TopLeft + Vector2.UnitY,
                q.UvTopLeft, q.UvBottomRight, q.Tint, q.Shading);
        videoPixels = [Noise(1280, 720, 1), Noise(1280, 720, 2)];
        // Cloned so that the texture starts with an array of its own rather than one of the two
        // source frames.
        videoFrame = new Texture(1280, 720, (byte[])videoPixels[0].Clone(), "video");
        // A 720-pixel-high picture centred in 800 leaves 40 above and below, hence y from 40 to
        // 760.
        video.Add(videoFrame, new(0, 40), new(Width, 40), new(Width, 760), new(0, 760), Vector2.Zero, Vector2.One, Color.White);
        window.Renderer.Render(menu, Paper); // first uploads outside the measurement
        window.Renderer.Render(video, Color.Black);
    }

    [GlobalCleanup]
    public void Close()
    {
        // The window goes before the display it is shown on; the null checks cover an Open that
        // failed halfway.
        window?.Dispose();
        display?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty frame: clear and present")]
    public void EmptyFrame() => window!.Renderer.Render(empty, Paper);

    [Benchmark(Description = "menu frame, 1000 quads")]
    public void MenuFrame() => window!.Renderer.Render(menu, Paper);

    [Benchmark(Description = "1000 one-pixel quads")]
    public void SpeckFrame() => window!.Renderer.Render(specks, Paper);

    [Benchmark(Description = "video frame, 1280x720 upload")]
    public void VideoFrame()
    {
        // Flips between 0 and 1, so consecutive calls upload different pictures. The first call
        // takes picture 1, as the texture was created with picture 0.
        videoIndex ^= 1;
        videoFrame.SetPixels(1280, 720, videoPixels[videoIndex]);
        window!.Renderer.Render(video, Color.Black);
    }

    private void BuildMenu()
    {
        var white = new Texture(1, 1, [255, 255, 255, 255], "white");
        var atlas = new Texture(512, 512, Noise(512, 512, 3), "font atlas");
        var badge = new Texture(64, 64, Noise(64, 64, 4), "badge");
        var thumbnails = Enumerable.Range(0, 8).Select(i => new Texture(256, 256, Noise(256, 256, 10 + i), $"thumb {i}")).ToArray();
        var random = new Random(7);
        // Each card adds four turned or plain quads and 21 glyphs, so 40 × 25 gives the 1,000
        // quads that the benchmark descriptions name.
        for (var card = 0; card < 40; card++)
        {
            // Eight cards to a row: card 39 is in column 7, row 4, at (1096, 648).
            var origin = new Vector2(32 + card % 8 * 152, 120 + card / 8 * 132);
            // Between -2 and 2 degrees, from a fixed seed, so runs draw the same menu.
            var tilt = (float)(random.NextDouble() - 0.5) * 4f;
            menu.PushClip(new Rect(0, 100, Width, Height - 100)); // the scrolling grid
            AddTurned(white, origin + new Vector2(0, 6), 140, 120, tilt, new Color(0, 0, 0, 0.12f));
            AddTurned(white, origin, 140, 120, tilt, Color.White);
            AddTurned(thumbnails[card % 8], origin + new Vector2(6, 6), 128, 80, tilt, Color.White, card % 3 == 0 ? Shading.Greyscale : Shading.Normal);
            AddTurned(badge, origin + new Vector2(110, 90), 24, 24, 0, Color.White);
            for (var glyph = 0; glyph < 21; glyph++)
            {
                var position = origin + new Vector2(6 + glyph * 5, 92);
                // Picks a cell of a 16 × 16 grid; the first division is an integer one, so glyph
                // 17 gives (1/16, 1/16).
                var uv = new Vector2(glyph % 16 / 16f, glyph / 16 / 16f);
                menu.Add(atlas, position, position + new Vector2(5, 0), position + new Vector2(5, 12), position + new Vector2(0, 12),
                    uv, uv + new Vector2(1 / 16f, 1 / 16f), Color.Hex("#2B2A33"));
            }
            menu.PopClip();
        }
    }

    private void AddTurned(Texture texture, Vector2 origin, float width, float height, float degrees, Color tint, Shading shading = Shading.Normal)
    {
        // Turns about the quad's own centre, so the shadow stays parallel to its card at a
        // constant offset.
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, origin + new Vector2(width, height) / 2);
        Vector2 Corner(float x, float y) => Vector2.Transform(origin + new Vector2(x, y), turn);
        menu.Add(texture, Corner(0, 0), Corner(width, 0), Corner(width, height), Corner(0, height), Vector2.Zero, Vector2.One, tint, shading);
    }

    /// <summary>
    /// Four random bytes per pixel; the same seed gives the same picture.
    /// </summary>
    private static byte[] Noise(int width, int height, int seed)
    {
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }
}
