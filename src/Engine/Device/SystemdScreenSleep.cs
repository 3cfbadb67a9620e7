using System.Diagnostics;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// Keeps the desktop from going idle (screensaver, dimming): an idle inhibitor held by a
/// systemd-inhibit child process for the life of the app.
/// </summary>
public sealed class SystemdScreenSleep(string appName) : IScreenSleep
{
    private Process? inhibitor;

    public void NeverSleep()
    {
        if (inhibitor is { HasExited: false }) return;
        try
        {
            var start = new ProcessStartInfo("systemd-inhibit")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { "--what=idle", "--who=" + appName, "--why=Playing videos over the puzzle", "--mode=block", "sleep", "infinity" })
                start.ArgumentList.Add(arg);
            inhibitor = Process.Start(start);
            if (inhibitor == null || inhibitor.WaitForExit(200))
            {
                Log.Info("Screen sleep: the desktop refused an idle inhibitor; the screen may still dim");
                inhibitor = null;
                return;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
            Log.Info("Screen sleep: idle inhibited through systemd-inhibit");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info("Screen sleep: no idle inhibitor on this desktop (" + e.Message + "); the screen may still dim");
        }
    }

    public void Dispose()
    {
        try { if (inhibitor is { HasExited: false }) inhibitor.Kill(); }
        catch (InvalidOperationException) { }
        inhibitor = null;
    }
}
