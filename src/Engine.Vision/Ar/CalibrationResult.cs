namespace Engine.Ar;

/// <summary>
/// What a calibration measured: the settings to track with (intrinsics at the frames' size, distortion), the root
/// mean square distance between found corners and the model's reprojection of them (pixels), and the views used of those found.
/// </summary>
public sealed record CalibrationResult(IntrinsicsSettings Settings, double ReprojectionError, int ViewsUsed, int ViewsFound);
