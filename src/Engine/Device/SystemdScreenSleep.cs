using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// Keeps the desktop from going idle (screensaver, dimming): an idle inhibitor held by a
/// systemd-inhibit child process for the life of the app. The helper is started on a worker and
/// watched through its exit, so the UI thread never waits for it; what came of it is logged.
/// </summary>
public sealed class SystemdScreenSleep(string appName, string command = "systemd-inhibit") : IScreenSleep
{
    private readonly object gate = new();
    private Process? inhibitor;
    private bool starting;
    // Grows with every Dispose, so a helper that comes up after it is ended at once.
    private int generation;

    /// <summary>Whether an inhibitor is being started or is held now.</summary>
    public bool IsHeld
    {
        get
        {
            lock (gate) return starting || inhibitor != null;
        }
    }

    public void NeverSleep()
    {
        int asked;
        lock (gate)
        {
            if (starting || inhibitor != null) return;
            starting = true;
            asked = generation;
        }
        Task.Run(() => Start(asked));
    }

    public void Dispose()
    {
        Process? running;
        lock (gate)
        {
            generation++;
            running = inhibitor;
            inhibitor = null;
        }
        End(running);
    }

    private void Start(int asked)
    {
        var process = new Process { StartInfo = StartInfo(), EnableRaisingEvents = true };
        process.Exited += (_, _) => Ended(process);
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            lock (gate) starting = false;
            process.Dispose();
            Log.Info("Screen sleep: no idle inhibitor on this desktop (" + e.Message + "); the screen may still dim");
            return;
        }
        bool keep;
        lock (gate)
        {
            starting = false;
            keep = asked == generation;
            if (keep) inhibitor = process;
        }
        if (!keep)
        {
            End(process);
            return;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        Log.Info("Screen sleep: idle inhibitor started through " + command);
        // It may have ended before it was kept, when its exit found nothing to clear.
        if (process.HasExited) Ended(process);
    }

    /// <summary>The helper ended by itself: the desktop refused the inhibitor, or it went away.</summary>
    private void Ended(Process process)
    {
        lock (gate)
        {
            if (inhibitor != process) return;
            inhibitor = null;
        }
        var reason = process.StandardError.ReadToEnd().Trim();
        Log.Info($"Screen sleep: the desktop ended the idle inhibitor ({(reason.Length > 0 ? reason : "exit code " + process.ExitCode)}); the screen may still dim");
        process.Dispose();
    }

    private static void End(Process? process)
    {
        if (process == null) return;
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    private ProcessStartInfo StartInfo()
    {
        var start = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "--what=idle", "--who=" + appName, "--why=Playing videos over the puzzle", "--mode=block", "sleep", "infinity" })
            start.ArgumentList.Add(arg);
        return start;
    }
}
