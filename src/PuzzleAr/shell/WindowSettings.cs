using System.Text.Json.Serialization;

namespace PuzzleAr.Shell;

public sealed class WindowSettings
{
    [JsonPropertyName("width")]
    public int Width { get; set; } = 1280;

    [JsonPropertyName("height")]
    public int Height { get; set; } = 800;
}
