using System.Text.Json.Serialization;
using Engine.Core;

namespace PuzzleAr.Shell;

public sealed class WindowSettings
{
    [JsonPropertyName("width")]
    public int Width { get; set; } = 1280;

    [JsonPropertyName("height")]
    public int Height { get; set; } = 800;

    /// <summary>Multisampling: "off", "2" or "4" samples per pixel, or "auto": 4 on a GPU, off under a software rasteriser.</summary>
    [JsonPropertyName("msaa")]
    public string Msaa { get; set; } = "auto";

    /// <summary>The samples per pixel <see cref="Msaa"/> asks for, null for "auto"; a value it cannot be is logged and counts as "auto".</summary>
    public int? MsaaSamples()
    {
        switch (Msaa?.Trim().ToLowerInvariant())
        {
            case "off": return 0;
            case "2": return 2;
            case "4": return 4;
            case "auto": return null;
            default:
                Log.Error($"The window setting msaa '{Msaa}' is not one of off, 2, 4 or auto; using auto.");
                return null;
        }
    }
}
