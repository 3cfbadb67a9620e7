/*
 * Checks the pixels that the radial ring draws into its texture and when it draws them again.
 * NewRing runs a frame so that the texture exists before a test reads it.
 */
using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RadialRingTests : UiTest
{
    /// <summary>
    /// Pixels are four bytes each with alpha last, stored row by row from the top.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    private RadialRing NewRing(float fill)
    {
        var canvas = NewCanvas();
        var ring = Box(canvas.Node, "reticle", 640, 400, 100, 100).AddComponent<RadialRing>();
        ring.FillAmount = fill;
        ring.Thickness = 10;
        RunFrames(1);
        return ring;
    }

    [Theory]
    [InlineData(0.3f, true, false, false)]
    [InlineData(0.6f, true, true, false)]
    [InlineData(1f, true, true, true)]
    public void TheRingFillsClockwiseFromTheTop(float fill, bool right, bool bottom, bool left)
    {
        // The ring covers radii 40 to 50, so the samples 45 or 46 from the centre fall inside it.
        // Going clockwise, right is passed at 0.25, bottom at 0.5 and left at 0.75; 0.6 therefore
        // fills the first two only.
        var t = NewRing(fill).Texture!;
        Assert.Equal(100, t.Width);
        Assert.Equal(right, Alpha(t, 95, 50) > 200); // three o'clock
        Assert.Equal(bottom, Alpha(t, 50, 95) > 200); // six o'clock
        Assert.Equal(left, Alpha(t, 4, 50) > 200); // nine o'clock
        Assert.Equal(0, Alpha(t, 50, 50)); // the hole
        Assert.Equal(0, Alpha(t, 2, 2)); // outside the circle
    }

    [Fact]
    public void TheTextureIsRedrawnOnlyWhenTheFillVisiblyChanges()
    {
        var ring = NewRing(0.5f);
        var version = ring.Texture!.Version;
        RunFrames(2);
        Assert.Equal(version, ring.Texture.Version);
        // A step of 0.0001 must keep the version, while the later step to 0.6 must raise it.
        ring.FillAmount = 0.5001f;
        RunFrames(1);
        Assert.Equal(version, ring.Texture.Version);
        ring.FillAmount = 0.6f;
        RunFrames(1);
        Assert.True(ring.Texture.Version > version);
        Assert.Single(Drawn.Quads);
    }

    [Fact]
    public void AnEmptyRingShowsNothing()
    {
        var t = NewRing(0f).Texture!;
        Assert.All(Enumerable.Range(0, t.Width * t.Height), i => Assert.Equal(0, t.Pixels[i * 4 + 3]));
    }
}
