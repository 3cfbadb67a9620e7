/*
 * Encodes textures to PNG and reads them back, with ffmpeg as well as ImageDecoder, so that a
 * mistake the project's encoder and decoder share still shows.
 */
using TestSupport;
using Engine.Media;

namespace Engine.Tests.Media;

public class ImageEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(300, 200)]
    public void PngReadsBackExactlyInOurDecoderAndInFfmpeg(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, 7005 for 7×5, so a failure repeats with the same bytes.
        new Random(width * 1000 + height).NextBytes(rgba);
        var texture = new Texture(width, height, rgba);

        var png = ImageEncoder.EncodePng(texture);

        var decoded = ImageDecoder.Decode(png);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Pixels);
        Assert.Equal(rgba, Ffmpeg.DecodeToRgba(png));
    }

    [Fact]
    public void SavePngCreatesTheFolderAndWritesTheFile()
    {
        using var dir = new TempFolder();
        // The test does not make "shots" itself; SavePng has to.
        var path = Path.Combine(dir.Path, "shots", "frame.png");
        var texture = new Texture(2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);

        ImageEncoder.SavePng(texture, path);

        Assert.Equal(texture.Pixels, ImageDecoder.Decode(File.ReadAllBytes(path)).Pixels);
    }
}
