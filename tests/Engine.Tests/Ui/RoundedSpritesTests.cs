using Engine.Media;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RoundedSpritesTests
{
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void ARoundedRectangleIsClearInItsCornersSolidInsideAndSmoothOnTheArc()
    {
        var sprite = RoundedSprites.Rounded(12);
        var t = sprite.Texture;
        Assert.Equal(2 * 24 + 2, t.Width); // drawn at twice the canvas resolution
        Assert.Equal(200f, sprite.PixelsPerUnit);
        Assert.Equal(24f, sprite.Border.X);
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(255, Alpha(t, t.Width / 2, t.Height / 2));
        Assert.Equal(255, Alpha(t, 0, t.Height / 2)); // straight edge
        // Near the top edge the arc passes from clear to solid through partial coverage.
        var row = Enumerable.Range(0, 24).Select(x => Alpha(t, x, 2)).ToArray();
        Assert.Contains(row, a => a is > 0 and < 255);
        Assert.Equal(row.Order(), row);
        Assert.Same(sprite, RoundedSprites.Rounded(12));
    }

    [Fact]
    public void AShadowFadesOutwardsFromASolidMiddle()
    {
        var sprite = RoundedSprites.Shadow(16, 16);
        var t = sprite.Texture;
        var border = 16 + 2 * RoundedSprites.ShadowMargin(16);
        Assert.Equal(border, sprite.Border.X);
        var middle = t.Height / 2;
        Assert.True(Alpha(t, t.Width / 2, middle) > 250);
        Assert.True(Alpha(t, 0, middle) < 8);
        var profile = Enumerable.Range(0, border).Select(x => Alpha(t, x, middle)).ToArray();
        Assert.Equal(profile.Order(), profile);
        // The stretched middle column is a straight edge: it does not change along its length.
        Assert.Equal(Alpha(t, 10, border), Alpha(t, 10, border + 1));
    }
}
