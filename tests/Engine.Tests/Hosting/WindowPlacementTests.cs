using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class WindowPlacementTests
{
    public static TheoryData<WindowPlacement, (int X, int Y, int W, int H), WindowPlacement> Cases() => new()
    {
        // The first start's 1280 × 800 fits a large screen and is centred on it.
        { new(1280, 800), (0, 0, 1920, 1080), new(1280, 800, 320, 140) },
        // A screen too small for it gets a window of 90 % of the screen each way.
        { new(1280, 800), (0, 0, 800, 600), new(720, 540, 40, 30) },
        { new(1280, 800), (0, 0, 1024, 768), new(921, 691, 51, 38) },
        // Exactly the screen's size fits.
        { new(1280, 800, 0, 0), (0, 0, 1280, 800), new(1280, 800, 0, 0) },
        // Too wide only, or too tall only, is still too large.
        { new(1000, 500), (0, 0, 800, 600), new(720, 540, 40, 30) },
        { new(700, 700), (0, 0, 800, 600), new(720, 540, 40, 30) },
        // A kept size and corner that fit stay, full screen too.
        { new(700, 500, 10, 20, true), (0, 0, 800, 600), new(700, 500, 10, 20, true) },
        // A corner that would put the window partly off its screen (a monitor since unplugged) gives way to centring.
        { new(700, 500, 200, 20), (0, 0, 800, 600), new(700, 500, 50, 50) },
        { new(700, 500, -5, 20), (0, 0, 800, 600), new(700, 500, 50, 50) },
        // A second monitor to the right: corners are desktop pixels.
        { new(700, 500, 1930, 40), (1920, 0, 800, 600), new(700, 500, 1930, 40) },
        { new(700, 500, 10, 40), (1920, 0, 800, 600), new(700, 500, 1970, 50) },
        // No size at all (a hand-edited file) counts as too large.
        { new(0, 0), (0, 0, 800, 600), new(720, 540, 40, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWindowNeverOpensLargerThanItsScreenNorPartlyOffIt(WindowPlacement asked, (int X, int Y, int W, int H) screen, WindowPlacement expected) =>
        Assert.Equal(expected, asked.FitTo(screen.X, screen.Y, screen.W, screen.H));
}
