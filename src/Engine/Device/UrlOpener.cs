using System.Diagnostics;
using Engine.Core;

namespace Engine.Device;

/// <summary>
/// Opens web addresses in the desktop's browser: http and https only (a "www." address gets
/// "https://"), handed to the opener as one argument, never through a shell. Headless runs only log.
/// </summary>
public static class UrlOpener
{
    /// <summary>When set, addresses are logged and recorded instead of opened.</summary>
    public static bool Headless { get; set; }

    /// <summary>Addresses opened (or, headless, that would have been opened), for tests and bug reports.</summary>
    public static List<string> Opened { get; } = new();

    /// <summary>The address to open, or null when it is not a web address.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var text = url.Trim();
        if (text.StartsWith("www.", StringComparison.OrdinalIgnoreCase)) text = "https://" + text;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : null;
    }

    public static bool Open(string? url)
    {
        var address = Normalize(url);
        if (address == null)
        {
            Log.Error($"Not opened, not a web address: {url}");
            return false;
        }
        Opened.Add(address);
        if (Headless)
        {
            Log.Info("Would open URL: " + address);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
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
