/*
 * Follows a picture's pixels between its file, memory and the GPU while it is drawn, released and
 * drawn again. ReadPicture writes a small PNG and loads it by file URL, and Draw shows a texture
 * and captures the window, so each step is checked by the colour seen as well as by HasPixels. A
 * picture with a source file can drop its pixels, while one made in memory has nowhere to read
 * them from again and must keep them.
 */
using Engine.Drawing;
using Engine.Media;
using Engine.Net;
using Engine.Ui;
using TestSupport;
using static Engine.Tests.Rendering.Frame;

namespace Engine.Tests.Rendering;

/// <summary>A picture read from a file is decoded when first drawn, keeps its pixels on the GPU only, and reads them again when the GPU copy is gone.</summary>
[Collection(WindowCollection.Name)]
public sealed class PicturePixelsTests(WindowFixture fixture) : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private Texture ReadPicture(byte r, byte g, byte b)
    {
        var path = temp["picture.png"];
        // One colour all over, so the pixel checked does not depend on scaling or sampling.
        ImageEncoder.SavePng(Solid(r, g, b, 4), path);
        var request = WebRequest.GetTexture("file://" + path).Send().Wait();
        return request.Texture!;
    }

    private Texture Draw(Texture picture)
    {
        var list = new DrawList();
        // Covers 10 to 50 both ways, so the tests' probe at (30, 30) is its middle.
        list.AddRect(picture, 10, 10, 40, 40);
        return DrawAndCapture(fixture, list, Color.Black);
    }

    [Fact]
    public void APictureFromAFileDropsItsPixelsOnceUploadedAndReadsThemAgainWhenTheGpuCopyIsGone()
    {
        var picture = ReadPicture(200, 40, 90);
        Assert.Equal(temp["picture.png"], picture.SourcePath);
        Assert.Equal((4, 4), (picture.Width, picture.Height));
        Assert.False(picture.HasPixels); // not decoded before it is wanted

        AssertPixel(Draw(picture), 30, 30, (200, 40, 90));
        Assert.False(picture.HasPixels);

        picture.Release();
        fixture.Run(() => fixture.Window.Renderer.Render(new DrawList(), Color.Black)); // frees the GPU copy
        Assert.False(fixture.Run(() => fixture.Window.Renderer.Holds(picture.GpuCopy)));

        AssertPixel(Draw(picture), 30, 30, (200, 40, 90));
        Assert.False(picture.HasPixels);
        Assert.Equal((200, 40, 90, 255), (picture.Pixels[0], picture.Pixels[1], picture.Pixels[2], picture.Pixels[3])); // read when asked
    }

    [Fact]
    public void PixelsMadeInMemoryStayAfterTheUpload()
    {
        var made = Solid(10, 200, 30, 4);

        AssertPixel(Draw(made), 30, 30, (10, 200, 30));

        // Dropped pixels could not be restored here, as there is no SourcePath.
        Assert.True(made.HasPixels);
        Assert.Null(made.SourcePath);
    }

    [Fact]
    public void APictureWhoseFileIsGoneShowsBlankWhenReadAgain()
    {
        var picture = ReadPicture(200, 40, 90);
        Draw(picture);
        File.Delete(picture.SourcePath!);
        // With the file deleted and the GPU copy released, the next draw has no source left.
        picture.Release();

        // White is neither the picture's colour nor the black background, so the quad was drawn
        // with a blank texture rather than skipped.
        AssertPixel(Draw(picture), 30, 30, (255, 255, 255));
    }
}
