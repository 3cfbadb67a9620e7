/*
 * Runs the program with a real window on a virtual 800 by 600 display and checks the placement it
 * saves on exit. The DISPLAY variable belongs to the whole process, so it is switched for the test
 * and put back afterwards.
 */
using PuzzleAr.Shell;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>The program in a real window on a small private X screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowedRunTests : AppRun
{
    private readonly XvfbDisplay display = XvfbDisplay.Start(800, 600);
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the value from before
    /// UseForThisProcess changes it.
    /// </summary>
    private readonly string? previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public WindowedRunTests() => display.UseForThisProcess();

    public override void Dispose()
    {
        XvfbDisplay.SetDisplayVariable(previousDisplay);
        display.Dispose();
        base.Dispose();
    }

    [Fact]
    public void OnAScreenTooSmallTheWindowOpensAtNinetyPercentAndKeepsWhereItStoodAndItsFullScreen()
    {
        var code = Program.Main(["--frames", "20", "--content-root", Path.Combine(folder, "root"), "--assets", PackedAssets.Write(Path.Combine(folder, "assets")),
            "--settings", SettingsFile, "--log", LogFile, "--input", Write("input.txt", "5 key F11")]);

        Assert.Equal(0, code);
        // 90% of 800 by 600 is 720 by 540, centred at (800 - 720) / 2 = 40 and (600 - 540) / 2 =
        // 30. F11 in frame 5 sets FullScreen, yet the windowed size and position are kept.
        Assert.Equal(new Engine.Hosting.WindowPlacement(720, 540, 40, 30, FullScreen: true), AppSettings.Load(SettingsFile).Window.Placement);
    }
}
