namespace Engine.Testing.Field;

/// <summary>
/// What the field camera adds to the ideal view, each scaled from 0 (off) upward: lens distortion (see
/// <see cref="FieldLens"/>), vignetting (darkening in the corners), glare (peak of the lamp's highlight
/// on the glossy print), shutter (share of the frame interval the sensor collects light: motion blur),
/// defocus (blur sigma in frame pixels), sensor noise, exposure and white-balance drift, and the bitrate of
/// the H.264 encoding in bits per pixel.
/// </summary>
public sealed record FieldLook
{
    public static FieldLook Default { get; } = new();

    public FieldLens Lens { get; init; }

    public double Vignetting { get; init; } = 0.35;

    /// <summary>How far the vignetting's centre drifts from the frame's centre, in half frame sizes: 0 holds it still.</summary>
    public double VignetteSway { get; init; }

    public double Glare { get; init; } = 1;

    public double Shutter { get; init; } = 0.5;

    public double Defocus { get; init; } = 0.7;

    public double Noise { get; init; } = 1;

    public double Exposure { get; init; } = 1;

    public double BitsPerPixel { get; init; } = 0.08;

    /// <summary>Horizontal field of view in degrees.</summary>
    public double FieldOfView { get; init; } = 64;

    /// <summary>About how many puzzle pieces the print is cut into; 0 leaves it whole.</summary>
    public int Pieces { get; init; } = 150;
}
