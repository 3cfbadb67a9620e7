/*
 * Exercises a real raylib window on a virtual X display: closing and reopening, resizing, a
 * missing display, log forwarding and placement on a small screen. The window belongs to the
 * shared fixture, and work on it goes through fixture.Run. Tests that close or resize it bring
 * back a fresh one with Reopen, so that later tests find the usual size and display. Changes made
 * by the X server arrive late, so the tests draw a bounded number of frames until they show.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Ui;
using TestSupport;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RaylibWindowTests(WindowFixture fixture)
{
    [Fact]
    public void ClosingFreesEveryTextureAndANewWindowStartsClean()
    {
        var texture = Frame.Solid(9, 9, 9);
        var list = new DrawList();
        list.AddRect(texture, 0, 0, 10, 10);
        // Drawing is what gives the texture its GPU copy; without this step the null check after
        // closing would prove nothing.
        fixture.Run(() => fixture.Window.Renderer.Render(list, Color.Black));
        Assert.NotNull(texture.GpuCopy);

        Reopen(fixture.Display.Name);

        Assert.Null(texture.GpuCopy);
        fixture.Run(() =>
        {
            Assert.Equal(0, fixture.Window.Renderer.UploadedTextureCount);
            Assert.False(fixture.Window.ShouldClose);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (fixture.Window.Width, fixture.Window.Height));
            var error = Assert.Throws<InvalidOperationException>(() => fixture.Window.Renderer.SaveScreenshot("never.png"));
            Assert.Contains("KeepLastFrame", error.Message);
            // The fixture's window is open at this point, and a second one must be refused while
            // it is.
            Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open(WindowFixture.Options));
        });
    }

    [Fact]
    public void AResizedWindowResizesTheScreenAndItsClips()
    {
        try
        {
            using (var user = new XDesktopUser(fixture.Display.Name)) user.ResizeWindows(400, 300);
            var list = new DrawList();
            list.PushClip(new Rect(0, 250, 100, 50)); // the bottom strip: GL counts scissor rows from the bottom
            list.AddRect(Frame.Solid(255, 0, 0), 0, 0, 400, 300);
            fixture.Run(() =>
            {
                // The resize arrives as an event while frames are drawn. The cap of 200 frames
                // turns a lost event into a failed assertion below instead of a hang.
                for (var i = 0; i < 200 && Screen.Width != 400; i++) fixture.Window.Renderer.Render(list, Color.Black);
            });
            Assert.Equal((400, 300), (Screen.Width, Screen.Height));

            var frame = Frame.DrawAndCapture(fixture, list, Color.Black);

            Assert.Equal((400, 300), (frame.Width, frame.Height));
            // The clip covers x 0 to 99 and y 250 to 299, so only the first point lies in it; the
            // others are above and to the right. In GL rows the strip starts at 300 - 250 - 50 =
            // 0; without that flip the red would land in the top 50 rows.
            Frame.AssertPixel(frame, 50, 275, (255, 0, 0));
            Frame.AssertPixel(frame, 50, 225, (0, 0, 0));
            Frame.AssertPixel(frame, 150, 275, (0, 0, 0));
        }
        finally
        {
            Reopen(fixture.Display.Name);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":65001", "Cannot connect to the X display ':65001'")]
    public void WithoutADisplayOpeningFailsWithAClearError(string? display, string message)
    {
        try
        {
            // The open window has to go first, because Open refuses a second one whatever the
            // display is.
            fixture.Run(() => fixture.Window.Dispose());
            XvfbDisplay.SetDisplayVariable(display);
            var error = fixture.Run(() => Assert.Throws<WindowUnavailableException>(() => RaylibWindow.Open(WindowFixture.Options)));
            Assert.Contains(message, error.Message);
        }
        finally
        {
            Reopen(fixture.Display.Name);
        }
    }

    [Fact]
    public void RaylibWarningsReachTheLogFormattedAndItsChatterDoesNot()
    {
        Log.ClearMemory();
        // The random name ties the log line to this load alone.
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.png");

        fixture.Run(() => Raylib_cs.Raylib.LoadTexture(missing)); // raylib warns that it cannot open the file

        var lines = Log.Lines().Select(l => l.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("raylib warning: ") && l.Contains(missing));
        // Opening a window makes raylib report its start-up at INFO level, which gives the last
        // check something to catch.
        Reopen(fixture.Display.Name);
        Assert.DoesNotContain(Log.Lines(), l => l.Message.Contains("INFO"));
    }

    [Fact]
    public void AWindowOpensFittedToItsScreenAndFullScreenKeepsItsWindowedPlace()
    {
        using var small = XvfbDisplay.Start(800, 600);
        try
        {
            fixture.Run(() => fixture.Window.Dispose());
            small.UseForThisProcess();
            // Too large for 800x600, the window shrinks to nine tenths of the screen, 720x540, and
            // is centred: (800 - 720) / 2 = 40 and (600 - 540) / 2 = 30.
            var first = OpenSettled(new WindowPlacement(1280, 800), w => w.Width == 720 && w.Placement.X == 40);
            Assert.Equal((720, 540, new WindowPlacement(720, 540, 40, 30)), first);

            // Width and Height report the whole screen, while Placement keeps the windowed size
            // and position to return to.
            var full = OpenSettled(new WindowPlacement(700, 500, 10, 20, FullScreen: true), w => w.Width == 800);
            Assert.Equal((800, 600, new WindowPlacement(700, 500, 10, 20, FullScreen: true)), full);
        }
        finally
        {
            Reopen(fixture.Display.Name);
        }
    }

    /// <summary>Opens a window asking for <paramref name="asked"/>, draws until <paramref name="settled"/> (the X server has caught up), and closes it.</summary>
    private (int Width, int Height, WindowPlacement Placement) OpenSettled(WindowPlacement asked, Func<RaylibWindow, bool> settled) => fixture.Run(() =>
    {
        using var window = RaylibWindow.Open(WindowFixture.Options with { Placement = asked, Resizable = true });
        var empty = new DrawList();
        // Running out of tries does not throw: the values reached so far are returned and the
        // caller's comparison fails with them.
        for (var i = 0; i < 200 && !settled(window); i++)
        {
            window.Renderer.Render(empty, Color.Black);
            Thread.Sleep(5);
        }
        return (window.Width, window.Height, window.Placement);
    });

    /// <summary>
    /// Some callers have already disposed the window, so this relies on a second Dispose being
    /// harmless. The display variable must be set before Open, which connects to the display it
    /// names.
    /// </summary>
    private void Reopen(string display)
    {
        fixture.Run(() => fixture.Window.Dispose());
        XvfbDisplay.SetDisplayVariable(display);
        fixture.Run(() => fixture.Window = RaylibWindow.Open(WindowFixture.Options));
    }
}
