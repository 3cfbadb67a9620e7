using System.Diagnostics;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>The program started where no window can be made ends with a clear message and exit code 1, never a crash.</summary>
[Collection(DisplayCollection.Name)]
public sealed class NoWindowRunTests : AppRun
{
    public static TheoryData<string> Displays() => new() { "none", "unreachable", "gone after the first client" };

    [Fact]
    public async Task ADisplayThatResetsWhenItsLastClientLeavesStillGetsTheWindow()
    {
        // The display check must not be that last client: the window system would connect during the reset.
        using var display = XvfbDisplay.Start(640, 480, resetWhenIdle: true);
        for (var run = 0; run < 3; run++)
        {
            var (code, errors) = await RunApp(display.Name);
            Assert.True(code == 0, $"run {run} ended with {code}: {errors}");
        }
    }

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task WithoutAUsableDisplayTheRunSaysNoWindow(string display)
    {
        using var real = XvfbDisplay.Start(640, 480);
        using var flaky = new OneClientDisplay(real.Name);
        var name = display switch { "none" => "", "unreachable" => ":65001", _ => flaky.Name };

        var (code, errors) = await RunApp(name);

        Assert.Equal(1, code);
        Assert.Contains("No window: ", errors);
    }

    /// <summary>A few frames of the app in a process of its own (a window system failing half way would take the test run with it).</summary>
    private async Task<(int Code, string Errors)> RunApp(string display)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "puzzlear.dll"), "--frames", "5",
            "--content-root", Path.Combine(folder, "root"), "--settings", SettingsFile, "--assets", PackedAssets.Write(Path.Combine(folder, "assets"))])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display;
        using var run = Process.Start(start)!;
        var errors = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();
        return (run.ExitCode, await errors);
    }
}
