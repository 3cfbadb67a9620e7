namespace Engine.Ar;

/// <summary>
/// What a camera source is opened with: the intrinsics settings, and for the virtual camera the
/// pictures lying on its desk (a generated picture when none is given), its frame size and look.
/// </summary>
public sealed record CameraSourceOptions
{
    public IntrinsicsSettings Intrinsics { get; init; } = IntrinsicsSettings.Default;

    /// <summary>Picture files for the virtual desk, laid side by side.</summary>
    public IReadOnlyList<string> VirtualPictures { get; init; } = [];

    public int VirtualWidth { get; init; } = 640;

    public int VirtualHeight { get; init; } = 480;

    public VirtualCameraLook VirtualLook { get; init; } = VirtualCameraLook.Default;

    /// <summary>Recordings and the virtual camera deliver frames at their rate (live use) rather than as fast as read.</summary>
    public bool Paced { get; init; } = true;

    /// <summary>Recordings start again at their end.</summary>
    public bool LoopFiles { get; init; } = true;
}
