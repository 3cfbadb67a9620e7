using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Hosting;

namespace PuzzleAr.Shell;

/// <summary>The window as the user left it: size, upper-left corner (none: centred) and full screen.</summary>
public sealed class WindowSettings
{
    [JsonPropertyName("width")]
    public int Width { get; set; } = 1280;

    [JsonPropertyName("height")]
    public int Height { get; set; } = 800;

    [JsonPropertyName("x")]
    public int? X { get; set; }

    [JsonPropertyName("y")]
    public int? Y { get; set; }

    [JsonPropertyName("fullScreen")]
    public bool FullScreen { get; set; }

    [JsonIgnore]
    public WindowPlacement Placement
    {
        get => new(Width, Height, X, Y, FullScreen);
        set => (Width, Height, X, Y, FullScreen) = (value.Width, value.Height, value.X, value.Y, value.FullScreen);
    }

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
