/*
 * Checks how SystemdScreenSleep starts, holds and ends its helper, using real child processes. The
 * helper starts off the calling thread, so the tests poll the log and the state up to a time limit
 * instead of asserting straight after NeverSleep.
 */
using Engine.Core;
using Engine.Device;
using TestSupport;

namespace Engine.Tests.Device;

/// <summary>The idle inhibitor's helper process, played by small scripts in the place of systemd-inhibit.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ScreenSleepTests : EngineTest
{
    /// <summary>
    /// This is an upper limit, not a delay: polling stops as soon as the condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder temp = new();

    public override void Dispose()
    {
        base.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The script is started as a program, so it needs both the interpreter line and the execute
    /// permission.
    /// </summary>
    private string Helper(string body)
    {
        var path = Path.Combine(temp.Path, "inhibit");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static void WaitForLine(string part) =>
        Assert.True(SpinWait.SpinUntil(() => Log.Lines().Any(l => l.Message.Contains(part)), Patience), $"no log line with '{part}'");

    [Fact]
    public void AHeldInhibitorIsStartedOffTheCallerAndEndedOnDispose()
    {
        var pidFile = Path.Combine(temp.Path, "pid");
        // The shell writes its own process id, and exec then replaces it with sleep under that
        // same id, so the file names the very process that Dispose must end.
        var sleep = new SystemdScreenSleep("PuzzleAr", Helper($"echo $$ > {pidFile}\nexec sleep infinity"));

        sleep.NeverSleep();
        Assert.True(sleep.IsHeld);
        WaitForLine("idle inhibitor started");
        // The shell's redirection creates the file before echo fills it, so existence alone is not
        // enough to parse a number.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(pidFile) && File.ReadAllText(pidFile).Trim().Length > 0, Patience));
        var pid = int.Parse(File.ReadAllText(pidFile).Trim());
        sleep.NeverSleep(); // held already: no second helper
        Assert.True(sleep.IsHeld);

        sleep.Dispose();

        Assert.False(sleep.IsHeld);
        Assert.True(SpinWait.SpinUntil(() => !Runs(pid), Patience), "the helper outlived the app's screen sleep");
    }

    /// <summary>The process is alive, not gone and not a zombie waiting to be reaped.</summary>
    private static bool Runs(int pid)
    {
        // In this file the state letter follows the command name in parentheses, and Z marks a
        // zombie. Once the process is gone, reading fails with an IOException, which counts as not
        // running.
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "); }
        catch (IOException) { return false; }
    }

    [Fact]
    public void ARefusalIsLoggedWithTheHelpersReason()
    {
        // What the helper writes to its error stream must reappear in parentheses in the log line.
        var sleep = new SystemdScreenSleep("PuzzleAr", Helper("echo 'Failed to connect to bus' >&2\nexit 1"));

        sleep.NeverSleep();

        WaitForLine("ended the idle inhibitor (Failed to connect to bus)");
        // The log line and the state need not change at the same moment, so the state is polled as
        // well.
        Assert.True(SpinWait.SpinUntil(() => !sleep.IsHeld, Patience));
        sleep.Dispose();
    }

    [Fact]
    public void AMissingHelperIsLoggedAndNothingIsHeld()
    {
        var sleep = new SystemdScreenSleep("PuzzleAr", Path.Combine(temp.Path, "no-such-inhibitor"));

        sleep.NeverSleep();

        WaitForLine("no idle inhibitor on this desktop");
        Assert.True(SpinWait.SpinUntil(() => !sleep.IsHeld, Patience));
    }
}
