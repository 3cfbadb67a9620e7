using System.Text.Json.Serialization;

namespace Engine.Ar;

/// <summary>
/// How a camera's intrinsics are configured: explicit focal lengths and principal point (all four, or
/// none), measured on frames <see cref="Width"/> × <see cref="Height"/> when those are given (frames of
/// another size rescale them), else a horizontal field of view; and the lens's distortion (k1, k2, p1, p2;
/// all 0 for none), as a calibration measures it.
/// </summary>
public sealed record IntrinsicsSettings(
    [property: JsonPropertyName("fx")] double? Fx = null,
    [property: JsonPropertyName("fy")] double? Fy = null,
    [property: JsonPropertyName("cx")] double? Cx = null,
    [property: JsonPropertyName("cy")] double? Cy = null,
    [property: JsonPropertyName("fieldOfView")] double FieldOfView = CameraIntrinsics.DefaultFieldOfView,
    [property: JsonPropertyName("k1")] double K1 = 0,
    [property: JsonPropertyName("k2")] double K2 = 0,
    [property: JsonPropertyName("p1")] double P1 = 0,
    [property: JsonPropertyName("p2")] double P2 = 0,
    [property: JsonPropertyName("width")] int? Width = null,
    [property: JsonPropertyName("height")] int? Height = null)
{
    /// <summary>The key of these settings in the app's settings file.</summary>
    public const string SettingsKey = "cameraIntrinsics";

    public static IntrinsicsSettings Default { get; } = new();

    [JsonIgnore]
    public LensDistortion Distortion => new(K1, K2, P1, P2);

    public CameraIntrinsics Resolve(int width, int height)
    {
        if (Fx is { } fx && Fy is { } fy && Cx is { } cx && Cy is { } cy)
        {
            var measured = new CameraIntrinsics(fx, fy, cx, cy, Width ?? width, Height ?? height) { Distortion = Distortion };
            if (measured.Width == width && measured.Height == height) return measured;
            // A camera giving frames of another shape crops its sensor otherwise, so scaled values are only near:
            // nearer than the field of view all the same, so they are used, and the log asks for a new calibration.
            if (Math.Abs((double)measured.Width / measured.Height - (double)width / height) > 0.01)
                Core.Log.Error($"Camera intrinsics were measured on {measured.Width}×{measured.Height} frames, but the camera gives {width}×{height}; "
                    + "calibrate it again at this size.");
            return measured.ScaledTo(width, height);
        }
        if (Fx != null || Fy != null || Cx != null || Cy != null)
            Core.Log.Error("Camera intrinsics need all of fx, fy, cx and cy; using the field of view instead.");
        return CameraIntrinsics.FromFieldOfView(width, height, FieldOfView) with { Distortion = Distortion };
    }
}
