using Engine.Core;

namespace Engine.Device;

/// <summary>The headless opener: logs and records the addresses it would have opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string? url)
    {
        var address = WebAddress.Normalize(url);
        if (address == null)
        {
            Log.Error($"Not opened, not a web address: {url}");
            return false;
        }
        opened.Add(address);
        Log.Info("Would open URL: " + address);
        return true;
    }
}
