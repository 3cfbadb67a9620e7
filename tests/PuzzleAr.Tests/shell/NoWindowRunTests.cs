using System.Diagnostics;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>The program started where no window can be made ends with a clear message and exit code 1, never a crash.</summary>
public sealed class NoWindowRunTests : AppRun
{
    public static TheoryData<string> Displays() => new() { "none", "unreachable", "gone after the first client" };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task WithoutAUsableDisplayTheRunSaysNoWindow(string display)
    {
        using var real = XvfbDisplay.Start(640, 480);
        using var flaky = new OneClientDisplay(real.Name);
        var name = display switch { "none" => "", "unreachable" => ":65001", _ => flaky.Name };

        // A process of its own: a window system that fails half way would take the test run with it.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "puzzlear.dll"), "--frames", "5",
            "--content-root", Path.Combine(folder, "root"), "--settings", SettingsFile, "--assets", PackedAssets.Write(Path.Combine(folder, "assets"))])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = name;
        using var run = Process.Start(start)!;
        var errors = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No window: ", await errors);
    }
}
