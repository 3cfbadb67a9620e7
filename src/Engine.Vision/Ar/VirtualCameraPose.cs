namespace Engine.Ar;

/// <summary>
/// Where the virtual camera looks from: it aims at (<see cref="TargetX"/>, <see cref="TargetY"/>) on the
/// desk (marker widths, the main picture centred at the origin, x right, y up), from
/// <see cref="Distance"/> away, tilted <see cref="Tilt"/> degrees from straight down, from the
/// compass direction <see cref="Azimuth"/>, turned <see cref="Roll"/> degrees about its view axis.
/// </summary>
public readonly record struct VirtualCameraPose(double TargetX, double TargetY, double Distance, double Tilt, double Azimuth, double Roll)
{
    public const double MinDistance = 0.2;
    public const double MaxDistance = 12;
    public const double MaxTilt = 75;

    /// <summary>Straight down from a distance at which a 60° lens sees the whole picture with a margin.</summary>
    public static VirtualCameraPose Default { get; } = new(0, 0, 1.35, 0, 0, 0);

    /// <summary>The same pose with distance and tilt kept inside the range the desk can show.</summary>
    public VirtualCameraPose Clamped() => this with
    {
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance),
        Tilt = Math.Clamp(Tilt, 0, MaxTilt),
    };
}
