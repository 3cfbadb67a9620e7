using System.Diagnostics;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// Keeps the desktop from going idle (screensaver, dimming) while the app runs, as far as the desktop
/// allows: an idle inhibitor held by a systemd-inhibit child process for the life of the app.
/// </summary>
public static class ScreenSleep
{
    private static Process? inhibitor;

    public static bool Headless { get; set; }

    /// <summary>Turns the screen's sleep timeout off; logs what was done.</summary>
    public static void NeverSleep()
    {
        if (Headless)
        {
            Log.Info("Screen sleep: headless run, nothing to keep awake");
            return;
        }
        if (inhibitor is { HasExited: false }) return;
        try
        {
            var start = new ProcessStartInfo("systemd-inhibit")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { "--what=idle", "--who=PuzzleAr", "--why=Playing videos over the puzzle", "--mode=block", "sleep", "infinity" })
                start.ArgumentList.Add(arg);
            inhibitor = Process.Start(start);
            if (inhibitor == null || inhibitor.WaitForExit(200))
            {
                Log.Info("Screen sleep: the desktop refused an idle inhibitor; the screen may still dim");
                inhibitor = null;
                return;
            }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Release();
            Log.Info("Screen sleep: idle inhibited through systemd-inhibit");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info("Screen sleep: no idle inhibitor on this desktop (" + e.Message + "); the screen may still dim");
        }
    }

    public static void Release()
    {
        try { if (inhibitor is { HasExited: false }) inhibitor.Kill(); }
        catch (InvalidOperationException) { }
        inhibitor = null;
    }
}
