/*
 * Decodes PNG and JPEG files made by ffmpeg, so that the decoder is not judged by an encoder of
 * the same project. PNG must match byte for byte, JPEG only within a tolerance. Damaged files are
 * made by cutting or overwriting whole ones, and must make Decode throw and TryDecode return
 * false. Making the inputs runs ffmpeg, so it has to be on the PATH.
 */
using TestSupport;
using Engine.Media;

namespace Engine.Tests.Media;

public class ImageDecoderTests
{
    // 3×2 pixels, each channel different, alpha varying: catches swapped channels, flipped rows and dropped alpha.
    private static readonly byte[] Pattern =
    [
        255, 0, 0, 255,    0, 255, 0, 128,   0, 0, 255, 0,
        10, 20, 30, 255,   200, 100, 50, 64,  255, 255, 255, 255,
    ];

    /// <summary>
    /// The flag is true for the forms that store no alpha; those must come out with 255 in each
    /// pixel's alpha.
    /// </summary>
    [Theory]
    [InlineData("rgba", false)]
    [InlineData("rgb24", true)]
    [InlineData("gray", true)]
    [InlineData("ya8", false)]
    public void PngInAnyPixelFormatDecodesToExactRgba(string pixelFormat, bool opaque)
    {
        var png = Ffmpeg.Encode(Pattern, 3, 2, "png", pixelFormat);

        var texture = ImageDecoder.Decode(png, "pattern");

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal("pattern", texture.Name);
        Assert.Equal(Ffmpeg.DecodeToRgba(png), texture.Pixels); // ffmpeg's own reading of its grey and opaque forms
        if (pixelFormat == "rgba") Assert.Equal(Pattern, texture.Pixels);
        // Byte 7 is 1 * 4 + 3, the alpha of the second pixel, which is 128 in Pattern; 255 there
        // would mean the alpha was dropped.
        if (opaque) Assert.All(Enumerable.Range(0, 6), p => Assert.Equal(255, texture.Pixels[p * 4 + 3]));
        else Assert.NotEqual(255, texture.Pixels[7]);
    }

    [Theory]
    [InlineData("yuvj444p")]
    [InlineData("yuvj420p")]
    public void JpegDecodesTopRowFirstWithOpaqueAlpha(string pixelFormat)
    {
        // Four 16×16 blocks: red, green / blue, yellow. JPEG is lossy, so block centres are compared with a tolerance.
        const int size = 32;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var (r, g, b) = (x < 16, y < 16) switch
            {
                (true, true) => (255, 0, 0),
                (false, true) => (0, 255, 0),
                (true, false) => (0, 0, 255),
                _ => (255, 255, 0),
            };
            var i = (y * size + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
        }
        var jpeg = Ffmpeg.Encode(rgba, size, size, "jpg", pixelFormat);

        var texture = ImageDecoder.Decode(jpeg);

        Assert.Equal((size, size), (texture.Width, texture.Height));
        // Coordinates 8 and 24 are the middles of the 16-pixel blocks, away from the borders where
        // compression and the halved colour resolution of yuvj420p mix neighbours. Flipped rows
        // would swap red with blue.
        AssertNear(texture, 8, 8, (255, 0, 0));
        AssertNear(texture, 24, 8, (0, 255, 0));
        AssertNear(texture, 8, 24, (0, 0, 255));
        AssertNear(texture, 24, 24, (255, 255, 0));
        Assert.All(Enumerable.Range(0, size * size), p => Assert.Equal(255, texture.Pixels[p * 4 + 3]));
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var png = Ffmpeg.Encode(Pattern, 3, 2, "png", "rgba");
        var jpeg = Ffmpeg.Encode(new byte[64 * 64 * 4], 64, 64, "jpg", "yuvj420p");
        var garbledPng = (byte[])png.Clone();
        // The PNG signature and header chunk fill the first 33 bytes and the end chunk the last
        // 12, so both stay whole and only bytes between them are spoilt. This is done on a clone
        // because png itself is sliced for the cases below.
        for (var i = 40; i < garbledPng.Length - 12; i++) garbledPng[i] = 0x5A;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "hello, not a picture"u8.ToArray() },
            { "png cut in half", png[..(png.Length / 2)] },
            { "png without its end chunk", png[..^12] },
            { "png with garbled pixel data", garbledPng },
            { "jpeg cut in half", jpeg[..(jpeg.Length / 2)] },
            { "jpeg header only", jpeg[..20] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesFailCleanly(string what, byte[] data)
    {
        var error = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data, what));
        // The name given to Decode must appear in the message, so that a failure tells which
        // picture was broken.
        Assert.Contains(what, error.Message);

        Assert.False(ImageDecoder.TryDecode(data, out var texture, what));
        // On failure the out texture is the shared Texture.Blank instance itself, neither null nor
        // a copy.
        Assert.Same(Texture.Blank, texture);
    }

    [Fact]
    public void TryDecodeGivesTheImageWhenItIsWhole()
    {
        Assert.True(ImageDecoder.TryDecode(Ffmpeg.Encode(Pattern, 3, 2, "png", "rgba"), out var texture));
        Assert.Equal(Pattern, texture.Pixels);
    }

    private static void AssertNear(Texture texture, int x, int y, (int R, int G, int B) expected)
    {
        // Rows follow one another at 4 bytes a pixel: (24, 8) in a picture 32 wide starts at (8 *
        // 32 + 24) * 4 = 1120.
        var i = (y * texture.Width + x) * 4;
        var actual = (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
        Assert.True(Math.Abs(actual.Item1 - expected.R) <= 12 && Math.Abs(actual.Item2 - expected.G) <= 12 &&
                    Math.Abs(actual.Item3 - expected.B) <= 12, $"pixel ({x}, {y}) is {actual}, expected about {expected}");
    }
}
