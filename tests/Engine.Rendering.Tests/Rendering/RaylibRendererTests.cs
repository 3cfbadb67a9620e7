/*
 * Draws small quad lists in the shared test window and compares single captured pixels with
 * colours worked out by hand, for placement, tint, texture coordinates, clipping, shading and
 * sampling. Two tests follow a texture's GPU copy instead: when it is updated in place, replaced,
 * freed and made again. Rendering and questions to the renderer go through fixture.Run or
 * DrawAndCapture. Most probes lie well inside a shape, so that only tests about edges depend on
 * exact borders.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Ui;
using static Engine.Tests.Rendering.Frame;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RaylibRendererTests(WindowFixture fixture)
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f);
    /// <summary>
    /// Background times 255, halves rounded up: 25.5 gives 26, 51 stays, 76.5 gives 77. Change both
    /// together.
    /// </summary>
    private static readonly (int, int, int) BackgroundBytes = (26, 51, 77);
    /// <summary>
    /// White leaves a tint unchanged, so the colour given to AddRect is the one expected on screen.
    /// </summary>
    private static readonly Texture White = Solid(255, 255, 255);

    [Fact]
    public void QuadsDrawInPlaceWithTheirTextureTintAndUvs()
    {
        // 2×2 crisp texture, top row red and green, bottom row blue and white.
        var checker = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]) { Smooth = false };
        var list = new DrawList();
        list.AddRect(White, 20, 20, 100, 100, new Color(1, 0, 0));
        // Each texel fills 50×50 pixels, and the four probes below sit at the texels' centres,
        // such as (165, 45) for the red one.
        list.AddRect(checker, 140, 20, 100, 100);
        // V counts from the top row, so U 0.5 to 1 with V 0 to 0.5 picks the green texel.
        list.AddRect(checker, 260, 20, 40, 40, uvMin: new Vector2(0.5f, 0), uvMax: new Vector2(1, 0.5f));
        list.AddRect(White, 320, 20, 40, 40, new Color(0.5f, 0.5f, 0.5f));
        list.AddRect(White, 380, 20, 40, 40, new Color(1, 1, 1, 0.5f));

        var frame = DrawAndCapture(fixture, list, Background);

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.Width, Screen.Height));
        AssertPixel(frame, 5, 5, BackgroundBytes);
        AssertPixel(frame, 70, 70, (255, 0, 0));
        AssertPixel(frame, 165, 45, (255, 0, 0));
        AssertPixel(frame, 215, 45, (0, 255, 0));
        AssertPixel(frame, 165, 95, (0, 0, 255));
        AssertPixel(frame, 215, 95, (255, 255, 255));
        AssertPixel(frame, 280, 40, (0, 255, 0)); // only the top-right texel
        AssertPixel(frame, 340, 40, (128, 128, 128));
        // Each channel is the mean of 255 and the background: (255 + 26) / 2 = 140.5, (255 + 51) /
        // 2 = 153, (255 + 77) / 2 = 166.
        AssertPixel(frame, 400, 40, (141, 153, 166)); // half white over the background
        AssertPixel(frame, 130, 70, BackgroundBytes);
    }

    [Fact]
    public void TurnedQuadsKeepTheirShapeEvenWhenMirrored()
    {
        var list = new DrawList();
        list.AddTurnedSquare(White, new Vector2(100, 300), 80, 45, new Color(0, 1, 0));
        // Swapping left and right corners turns the quad's back to the viewer; it must still show.
        list.Add(White, new(300, 260), new(220, 260), new(220, 340), new(300, 340), Vector2.Zero, Vector2.One, new Color(1, 1, 0));

        var frame = DrawAndCapture(fixture, list, Background);

        AssertPixel(frame, 100, 300, (0, 255, 0));
        AssertPixel(frame, 150, 300, (0, 255, 0)); // a diamond reaches 56 px along the axes…
        AssertPixel(frame, 100, 250, (0, 255, 0));
        // This point is 33 pixels from the centre on both axes: inside the upright square's 40,
        // but 33 + 33 = 66 is beyond the diamond's 56.
        AssertPixel(frame, 67, 267, BackgroundBytes); // …but not into the corners of the upright square
        AssertPixel(frame, 133, 333, BackgroundBytes);
        // The middle of the mirrored quad, which would show the background if back faces were
        // culled.
        AssertPixel(frame, 260, 300, (255, 255, 0));
    }

    [Fact]
    public void ClipsCutQuadsToTheirRectangleUntilPopped()
    {
        var list = new DrawList();
        // Lets through x 20 to 70 and y 160 to 200.
        list.PushClip(new Rect(20, 160, 50, 40));
        list.AddRect(White, 20, 160, 100, 100, new Color(1, 1, 0));
        // Together with the outer clip this leaves x 40 to 70 and y 160 to 200, so the big blue
        // quad shows only there.
        list.PushClip(new Rect(40, 150, 100, 100)); // nested: only the overlap with the outer clip
        list.AddRect(White, 0, 150, 200, 200, new Color(0, 0, 1));
        list.PopClip();
        list.PopClip();
        // Lies outside the outer clip, so it shows only if both pops took effect.
        list.AddRect(White, 140, 160, 60, 60, new Color(1, 0, 1));

        var frame = DrawAndCapture(fixture, list, Background);

        AssertPixel(frame, 30, 180, (255, 255, 0));
        AssertPixel(frame, 60, 180, (0, 0, 255));
        AssertPixel(frame, 100, 180, BackgroundBytes); // right of the clip
        AssertPixel(frame, 30, 230, BackgroundBytes); // below the clip
        AssertPixel(frame, 60, 230, BackgroundBytes);
        AssertPixel(frame, 190, 210, (255, 0, 255));
        AssertPixel(frame, 69, 180, (0, 0, 255)); // the clip's edges are exact to the pixel
        // The right edge is exclusive: the clip starts at 20 and is 50 wide, so 69 is the last
        // column inside. The bottom edge works likewise, with 199 as the last row.
        AssertPixel(frame, 70, 180, BackgroundBytes);
        AssertPixel(frame, 30, 199, (255, 255, 0));
        AssertPixel(frame, 30, 200, BackgroundBytes);
    }

    [Fact]
    public void GreyscaleQuadsShowLuminanceAndKeepAlpha()
    {
        var red = Solid(255, 0, 0);
        var green = Solid(0, 255, 0);
        var list = new DrawList();
        list.AddRect(red, 20, 20, 60, 60, shading: Shading.Greyscale);
        list.AddRect(green, 100, 20, 60, 60, new Color(1, 1, 1, 0.5f), Shading.Greyscale);
        // Fails if the greyscale shading of the quads before it carries over to later ones.
        list.AddRect(red, 180, 20, 60, 60); // colour again after greyscale

        var frame = DrawAndCapture(fixture, list, Background);

        // Luminance weighs red by 0.299, and 0.299 × 255 is about 76; an even mean of the channels
        // would give 85.
        AssertPixel(frame, 50, 50, (76, 76, 76));
        // Green weighs 0.587, which gives 150; its mean with the background is 88, 100.5 and
        // 113.5. The tint's alpha must therefore survive the shading.
        AssertPixel(frame, 130, 50, (88, 100, 113), tolerance: 3); // grey 150 at half alpha over the background
        AssertPixel(frame, 210, 50, (255, 0, 0));
    }

    [Fact]
    public void ChangedPixelsReachTheScreenInPlaceOrAsANewUpload()
    {
        var texture = Solid(255, 0, 0, size: 4);
        var list = new DrawList();
        list.AddRect(texture, 0, 0, 100, 100);
        AssertPixel(DrawAndCapture(fixture, list, Background), 50, 50, (255, 0, 0));
        // Kept to tell an update of the same GPU copy from a replacement, which the pixels alone
        // cannot show.
        var firstCopy = texture.GpuCopy;
        Assert.NotNull(firstCopy);

        texture.SetPixels(4, 4, Solid(0, 0, 255, size: 4).Pixels);
        AssertPixel(DrawAndCapture(fixture, list, Background), 50, 50, (0, 0, 255));
        Assert.Same(firstCopy, texture.GpuCopy); // same size: updated in place

        texture.SetPixels(8, 8, Solid(0, 255, 0, size: 8).Pixels);
        AssertPixel(DrawAndCapture(fixture, list, Background), 50, 50, (0, 255, 0));
        // The larger 8×8 picture does not fit the 4×4 copy, so a new one must take its place.
        Assert.NotSame(firstCopy, texture.GpuCopy);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 102)]
    public void SmoothChoosesBetweenCrispAndBlendedSampling(bool smooth, int expected)
    {
        // Starts with the opposite setting and is drawn once that way, so the expected result can
        // only come from the later change.
        var texture = new Texture(2, 1, [0, 0, 0, 255, 255, 255, 255, 255]) { Smooth = !smooth };
        var list = new DrawList();
        list.AddRect(texture, 0, 0, 200, 20);
        DrawAndCapture(fixture, list, Background);

        texture.Smooth = smooth; // a change after the upload must count too
        // Pixel 90 lies in the black texel's half, 0 to 99, so crisp sampling gives 0, while
        // blending gives 0.4 × 255 = 102.
        var frame = DrawAndCapture(fixture, list, Background);

        // 45 % across: texel coordinate 0.4 between the black and the white texel.
        AssertPixel(frame, 90, 10, (expected, expected, expected), tolerance: 3);
    }

    [Fact]
    public void ReleasedAndCollectedTexturesGiveBackTheirGpuCopies()
    {
        var renderer = fixture.Window.Renderer;
        var list = new DrawList();
        var released = Solid(1, 2, 3);
        list.AddRect(released, 0, 0, 10, 10);
        var dropped = AddDroppedTexture(list);
        fixture.Run(() => renderer.Render(list, Background));
        // Both copies are fetched now, because the textures will no longer lead to them after the
        // release and the collection.
        var releasedCopy = released.GpuCopy;
        var droppedCopy = GpuCopyOf(dropped);
        Assert.True(fixture.Run(() => renderer.Holds(releasedCopy) && renderer.Holds(droppedCopy)));

        // The list refers to both textures; without this the dropped one could not be collected.
        list.Clear();
        released.Release();
        fixture.Run(() => renderer.Render(list, Background));
        Assert.Null(released.GpuCopy);
        Assert.False(fixture.Run(() => renderer.Holds(releasedCopy)));
        // Nobody released this texture and no collection was forced yet, so its copy must outlast
        // the render that freed the other.
        Assert.True(fixture.Run(() => renderer.Holds(droppedCopy)));

        CollectAndSweep(list);
        // Shows that the texture is really gone, so the next check tests the renderer's sweep and
        // not a reference left somewhere.
        Assert.False(dropped.TryGetTarget(out _));
        Assert.False(fixture.Run(() => renderer.Holds(droppedCopy)));

        list.AddRect(released, 0, 0, 10, 10);
        fixture.Run(() => renderer.Render(list, Background));
        Assert.NotNull(released.GpuCopy); // drawn again after release: uploaded again
    }

    /// <summary>Collects garbage and draws long enough for the renderer to look for collected textures.</summary>
    private void CollectAndSweep(DrawList list)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        fixture.Run(() =>
        {
            // The renderer looks for collected textures only now and then, so a single render
            // after the collection might not free the copy.
            for (var i = 0; i < RaylibRenderer.SweepInterval; i++) fixture.Window.Renderer.Render(list, Background);
        });
    }

    // Not inlined, so no local of the caller keeps the dropped texture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture> AddDroppedTexture(DrawList list)
    {
        // This local and the list hold the only strong references; once the method returns and the
        // list is cleared, nothing keeps the texture alive.
        var texture = Solid(4, 5, 6);
        list.AddRect(texture, 20, 0, 10, 10);
        return new WeakReference<Texture>(texture);
    }

    /// <summary>
    /// Kept out of line as well, so the strong reference in target ends with this call. Only the
    /// copy is returned, and holding that must not keep the texture alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static object? GpuCopyOf(WeakReference<Texture> texture) =>
        texture.TryGetTarget(out var target) ? target.GpuCopy : null;
}
