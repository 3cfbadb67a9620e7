namespace Engine.Testing.Field;

/// <summary>
/// Where the field camera looks from. It aims at (<see cref="TargetX"/>, <see cref="TargetY"/>) on the table
/// (picture widths from the picture's centre, x right, y down the picture), from so far away that the picture,
/// seen straight, would span <see cref="Span"/> of the frame's width; tilted <see cref="Tilt"/> degrees off the
/// table's normal, from the compass direction <see cref="Azimuth"/>, turned <see cref="Roll"/> degrees about its axis.
/// </summary>
public readonly record struct FieldPose(double TargetX, double TargetY, double Span, double Tilt, double Azimuth, double Roll)
{
    public FieldPose Plus(FieldPose d) =>
        new(TargetX + d.TargetX, TargetY + d.TargetY, Span * (1 + d.Span), Tilt + d.Tilt, Azimuth + d.Azimuth, Roll + d.Roll);
}

/// <summary>A hand between camera and table: centre and size in frame heights, pointing <see cref="Angle"/> degrees from up.</summary>
public readonly record struct FieldHand(double X, double Y, double Size, double Angle);
