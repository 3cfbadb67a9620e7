/*
 * Normalizes the address through WebAddress, then starts xdg-open with it, turning a rejected
 * address or a failed start into a logged false.
 */
using System.Diagnostics;
using Engine.Core;

namespace Engine.Device;

/// <summary>Hands web addresses to the desktop's opener as one argument, never through a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string? url)
    {
        var address = WebAddress.Normalize(url);
        if (address == null)
        {
            Log.Error($"Not opened, not a web address: {url}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            // Disposing frees only the handle, not the running opener; its exit code is never
            // read, so true means started, not shown.
            using var process = Process.Start(start);
            Log.Info("Opened URL: " + address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {address}: {e.Message}");
            return false;
        }
    }
}
