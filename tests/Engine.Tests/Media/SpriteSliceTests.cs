using System.Numerics;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Which nine-slice patches of a sprite have no pixel that shows.</summary>
public class SpriteSliceTests
{
    /// <summary>A 6×6 sprite with borders of 2: alpha 255 where <paramref name="shows"/> says, else 0.</summary>
    private static Sprite Sliced(Func<int, int, bool> shows)
    {
        var pixels = new byte[6 * 6 * 4];
        for (var y = 0; y < 6; y++)
        for (var x = 0; x < 6; x++)
            pixels[(y * 6 + x) * 4 + 3] = shows(x, y) ? (byte)255 : (byte)0;
        return new Sprite(new Texture(6, 6, pixels), border: new Vector4(2));
    }

    private static string Mask(Sprite sprite) =>
        string.Join("/", Enumerable.Range(0, 3).Select(row => string.Concat(Enumerable.Range(0, 3).Select(col => sprite.IsSliceClear(row, col) ? "." : "#"))));

    [Theory]
    [InlineData("corners only", "#.#/.../#.#")]  // a corner cover: its straight sides and centre are clear
    [InlineData("all", "###/###/###")]
    [InlineData("one pixel in the top edge", "###/.../#.#")]
    [InlineData("top row", "###/.../...")]        // rows run from the top of the picture down
    [InlineData("none", ".../.../...")]
    public void PatchesWithNoPixelThatShowsAreClear(string picture, string mask)
    {
        var sprite = Sliced(picture switch
        {
            "corners only" => (x, y) => (x < 2 || x >= 4) && (y < 2 || y >= 4),
            "all" => (_, _) => true,
            "one pixel in the top edge" => (x, y) => ((x < 2 || x >= 4) && (y < 2 || y >= 4)) || (x == 2 && y == 0),
            "top row" => (_, y) => y == 0,
            _ => (_, _) => false,
        });
        Assert.Equal(mask, Mask(sprite));
    }

    [Fact]
    public void APictureWhosePixelsAreNotInMemoryHasNoClearPatch()
    {
        var sprite = new Sprite(Texture.OfFile("/nonexistent/picture.png", 6, 6), border: new Vector4(2));
        Assert.False(sprite.IsSliceClear(1, 1));
        Assert.False(sprite.Texture.HasPixels); // and asking did not read the file
    }

    [Fact]
    public void ChangedPixelsAreLookedAtAgain()
    {
        var sprite = Sliced((_, _) => false);
        Assert.True(sprite.IsSliceClear(1, 1));
        sprite.Texture.Pixels[(2 * 6 + 2) * 4 + 3] = 255;
        sprite.Texture.Apply();
        Assert.False(sprite.IsSliceClear(1, 1));
    }
}
