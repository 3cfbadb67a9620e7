using System.Numerics;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Which nine-slice patches of a sprite have no pixel that shows, and which nothing shows through.</summary>
public class SpriteSliceTests
{
    /// <summary>A 6×6 sprite with borders of 2, each pixel's alpha from <paramref name="alpha"/>.</summary>
    private static Sprite Sliced(Func<int, int, byte> alpha)
    {
        var pixels = new byte[6 * 6 * 4];
        for (var y = 0; y < 6; y++)
        for (var x = 0; x < 6; x++)
            pixels[(y * 6 + x) * 4 + 3] = alpha(x, y);
        return new Sprite(new Texture(6, 6, pixels), border: new Vector4(2));
    }

    private static Sprite Sliced(Func<int, int, bool> shows) => Sliced((x, y) => shows(x, y) ? (byte)255 : (byte)0);

    /// <summary>Per patch, rows from the top: '.' clear, 'O' opaque, '#' neither.</summary>
    private static string Mask(Sprite sprite) =>
        string.Join("/", Enumerable.Range(0, 3).Select(row => string.Concat(Enumerable.Range(0, 3).Select(col =>
            sprite.IsSliceClear(row, col) ? "." : sprite.IsSliceOpaque(row, col) ? "O" : "#"))));

    [Theory]
    [InlineData("corners only", "#.#/.../#.#")]  // a corner cover: its straight sides and centre are clear
    [InlineData("all", "OOO/OOO/OOO")]
    [InlineData("one pixel in the top edge", "###/.../#.#")]
    [InlineData("top row", "###/.../...")]        // rows run from the top of the picture down
    [InlineData("none", ".../.../...")]
    [InlineData("rounded panel", "#O#/OOO/#O#")]  // only the corners let light through
    // Smooth sampling blends the pixels next to a patch into it: one see-through pixel left of the
    // middle takes the middle, its own patch, and the patches whose edges touch it.
    [InlineData("see-through beside the middle", "##O/##O/OOO")]
    [InlineData("all nearly opaque", "###/###/###")]
    public void PatchesWithNoPixelThatShowsAreClearAndThoseNothingShowsThroughAreOpaque(string picture, string mask)
    {
        var sprite = picture switch
        {
            "corners only" => Sliced((x, y) => (x < 2 || x >= 4) && (y < 2 || y >= 4)),
            "all" => Sliced((_, _) => true),
            "one pixel in the top edge" => Sliced((x, y) => ((x < 2 || x >= 4) && (y < 2 || y >= 4)) || (x == 2 && y == 0)),
            "top row" => Sliced((_, y) => y == 0),
            "rounded panel" => Sliced((x, y) => !((x == 0 || x == 5) && (y == 0 || y == 5))),
            "see-through beside the middle" => Sliced((x, y) => (x, y) != (1, 2)),
            "all nearly opaque" => Sliced((_, _) => (byte)254),
            _ => Sliced((_, _) => false),
        };
        Assert.Equal(mask, Mask(sprite));
    }

    [Fact]
    public void APictureWhosePixelsAreNotInMemoryHasNoClearOrOpaquePatch()
    {
        var sprite = new Sprite(Texture.OfFile("/nonexistent/picture.png", 6, 6), border: new Vector4(2));
        Assert.False(sprite.IsSliceClear(1, 1));
        Assert.False(sprite.IsSliceOpaque(1, 1));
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

        var opaque = Sliced((_, _) => true);
        Assert.True(opaque.IsSliceOpaque(1, 1));
        opaque.Texture.Pixels[(3 * 6 + 3) * 4 + 3] = 0;
        opaque.Texture.Apply();
        Assert.False(opaque.IsSliceOpaque(1, 1));
    }
}
