/*
 * Checks which texts WebAddress.Normalize accepts as web addresses, and that RecordingUrlOpener
 * notes and logs them without opening anything.
 */
using Engine.Device;
using TestSupport;

namespace Engine.Tests.Device;

public class UrlOpenerTests : EngineTest
{
    /// <summary>
    /// A bare www host gets https, outer spaces go, the host is lower-cased and an empty path
    /// becomes "/". Other schemes and malformed text give null.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=1", "https://example.org/a?b=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("www.example.org/x", "https://www.example.org/x")]
    [InlineData("  WWW.example.org ", "https://www.example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("example.org; rm -rf ~", null)]
    [InlineData("", null)]
    public void OnlyWebAddressesAreOpened(string url, string? expected) => Assert.Equal(expected, WebAddress.Normalize(url));

    [Fact]
    public void HeadlessRunsLogTheAddressInsteadOfOpeningIt()
    {
        var opener = new RecordingUrlOpener();
        // The result tells whether the address was accepted; a refused one is not recorded.
        Assert.True(opener.Open("www.example.org"));
        Assert.False(opener.Open("ftp://example.org"));
        Assert.Equal(["https://www.example.org/"], opener.Opened);
        Assert.Contains(Engine.Core.Log.Lines(), l => l.Message == "Would open URL: https://www.example.org/");
    }
}
