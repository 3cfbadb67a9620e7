/*
 * Checks the drawn puzzle mark by reading single pixels of its texture. At turns a position given
 * as fractions of the size into a pixel, and the tests compare that pixel with a piece's colour or
 * with full transparency. The sprite is shared, so every test reads the same texture.
 */
using System.Numerics;
using Engine.Ui;
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class PuzzleMarkTests
{
    /// <summary>
    /// Takes x and y from 0 up to but not including 1, with y growing downwards. Pixels are four
    /// bytes each, row by row, in the order red, green, blue, alpha; an x of 1 would land in the
    /// next row.
    /// </summary>
    private static Color At(float x, float y)
    {
        var texture = PuzzleMark.Sprite.Texture;
        var (px, py) = ((int)(x * texture.Width), (int)(y * texture.Height));
        var i = (py * texture.Width + px) * 4;
        var p = texture.Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    private static void AssertColour(Color expected, Color actual)
    {
        // Opacity is checked apart from the colour distance. That distance allows for byte
        // rounding: one channel off by 2/255 (0.008) passes, by 3/255 (0.012) fails.
        Assert.Equal(1f, actual.A, 2);
        Assert.True(Vector3.Distance(new(expected.R, expected.G, expected.B), new(actual.R, actual.G, actual.B)) < 0.01f, $"{actual} is not {expected}");
    }

    public static TheoryData<float, float, string> PieceSamples => new()
    {
        // The middle of each quarter: tomato, sunflower, teal, blue, clockwise from the top left.
        { 0.2f, 0.15f, "#FF6B4A" }, { 0.8f, 0.15f, "#FFC53D" }, { 0.8f, 0.85f, "#1FA39A" }, { 0.2f, 0.85f, "#4C7BD9" },
        // Each piece's tab reaches into the next piece clockwise.
        { 0.6f, 0.25f, "#FF6B4A" }, { 0.75f, 0.6f, "#FFC53D" }, { 0.4f, 0.75f, "#1FA39A" }, { 0.25f, 0.4f, "#4C7BD9" },
    };

    [Theory]
    [MemberData(nameof(PieceSamples))]
    public void FourPiecesInTheThemesColoursInterlockLikeAPinwheel(float x, float y, string colour) =>
        AssertColour(Color.Hex(colour), At(x, y));

    /// <summary>
    /// The first two points lie on the gaps between the top pieces and between the right-hand
    /// pieces; the last two lie just inside opposite corners, which rounding cuts away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.99f, 0.99f)]
    public void SeamsBetweenPiecesAndTheRoundedCornersAreClear(float x, float y) =>
        Assert.Equal(0f, At(x, y).A);

    [Fact]
    public void TheMarkIsSquareAndMadeOnce()
    {
        Assert.Same(PuzzleMark.Sprite, PuzzleMark.Sprite);
        Assert.Equal(PuzzleMark.Pixels, PuzzleMark.Sprite.Texture.Width);
        Assert.Equal(PuzzleMark.Pixels, PuzzleMark.Sprite.Texture.Height);
    }
}
