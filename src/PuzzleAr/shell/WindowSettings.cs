using System.Text.Json.Serialization;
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
}
