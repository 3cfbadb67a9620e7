using Engine.Media;

namespace Engine.Tests.Media;

public class BgrToRgbaTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]   // exactly one vector step would over-read: must take the scalar path
    [InlineData(6)]   // one vector step and a scalar tail
    [InlineData(17)]
    [InlineData(1280)]
    public void SwapsRedAndBlueAndMakesEveryPixelOpaque(int pixels)
    {
        var random = new Random(pixels);
        var bgr = new byte[pixels * 3];
        random.NextBytes(bgr);
        var rgba = new byte[pixels * 4 + 4]; // one spare pixel that must stay untouched
        Array.Fill(rgba, (byte)7);

        BgrToRgba.Convert(bgr, rgba);

        for (var p = 0; p < pixels; p++)
        {
            Assert.Equal(bgr[p * 3 + 2], rgba[p * 4]);
            Assert.Equal(bgr[p * 3 + 1], rgba[p * 4 + 1]);
            Assert.Equal(bgr[p * 3], rgba[p * 4 + 2]);
            Assert.Equal(255, rgba[p * 4 + 3]);
        }
        Assert.All(rgba[(pixels * 4)..], b => Assert.Equal(7, b));
    }

    [Fact]
    public void ATargetTooSmallForThePixelsIsRefused()
    {
        Assert.Throws<ArgumentException>(() => BgrToRgba.Convert(new byte[30], new byte[39]));
    }
}
