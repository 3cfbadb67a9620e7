using Engine.Ar;

namespace Engine.Testing;

/// <summary>
/// What a synthetic clip shows: picture files (or, when none, a generated picture of
/// <see cref="PictureKind"/>), the desk, the frame size, the camera path and the camera's look.
/// </summary>
public sealed record ClipSpec
{
    public IReadOnlyList<string> PicturePaths { get; init; } = [];

    public string PictureKind { get; init; } = "cartoon";

    public string Desk { get; init; } = "wood";

    public int Width { get; init; } = 640;

    public int Height { get; init; } = 480;

    public string Path { get; init; } = "orbit";

    public int Frames { get; init; } = 150;

    public VirtualCameraLook Look { get; init; } = VirtualCameraLook.Default;
}
