namespace Engine.Testing.Field;

/// <summary>
/// Camera paths of field clips, in seconds: a hand-held wobble on top of what a person does with a phone over a
/// puzzle. Separate from <see cref="PosePaths"/> on purpose: other motions, other speeds.
/// </summary>
public static class FieldPaths
{
    /// <summary>
    /// Smear lengths of the "sweep" paths: "sweep15" pans so fast that a 640-pixel-wide frame with a half-frame shutter
    /// is smeared by about 15 px between the turns.
    /// </summary>
    public static IReadOnlyList<int> SweepSmears { get; } = [7, 11, 15, 19];

    private const string SweepPrefix = "sweep";

    public static IReadOnlyList<string> Names { get; } =
        ["still", "handheld", "pan", "approach", "tilt", "roll", "small", "absent", "occlude", "cover", "closeup", "near", "glance", "survey", .. SweepSmears.Select(s => SweepPrefix + s)];

    /// <summary>Frame pixels a table unit (one picture width) spans along the sweep's pan at 640 pixels wide, measured on its truth.</summary>
    private const double SweepPixelsPerWidth = 340;

    /// <summary>How long each path runs, in seconds.</summary>
    public static double Duration(string name) => name switch
    {
        "still" => 3,
        "approach" => 4,
        "tilt" => 5,
        "roll" => 5,
        "absent" => 5.5,
        "closeup" => 6,
        "near" => 3,
        "glance" => 4,
        "survey" => 6,
        _ => 4,
    };

    public static FieldPose At(string name, double t, int seed)
    {
        var shake = Wobble(t, seed);
        var calm = new FieldPose(0, 0, 0.55, 20, 25, 8);
        return name switch
        {
            "still" => calm,
            "handheld" => calm.Plus(shake),
            // Swings of the aim that carry the picture half out of view at up to ~1.5 picture widths a second.
            "pan" => (calm with { TargetX = 0.55 * Math.Sin(2 * Math.PI * t / 2.4), TargetY = 0.2 * Math.Sin(2 * Math.PI * t / 1.7) }).Plus(shake),
            // From the table beside the picture, slowly over to it and closer, then held.
            "approach" => (calm with { TargetX = 1.9 * (1 - Ease(t / 3)), Span = 0.3 + 0.2 * Ease(t / 3) }).Plus(shake),
            "tilt" => (calm with { Tilt = 60 * Ease(t / 1.5), Azimuth = t < 1.5 ? 25 : 25 + 360 * (t - 1.5) / 3.5, Span = 0.5 }).Plus(Scaled(shake, 0.5)),
            // Turns faster and slower, up to ~200° a second, and rests upside down.
            "roll" => (calm with { Roll = RollAt(t), Tilt = 15 }).Plus(Scaled(shake, 0.5)),
            // About a tenth of the frame's area, drifting around the frame.
            "small" => (calm with { Span = 0.3, TargetX = 0.6 * Math.Sin(t * 0.9), TargetY = 0.35 * Math.Sin(t * 1.3) }).Plus(shake),
            // In view, then the camera turns away to the bare table (at up to ~1.6 frame widths a second), stays, comes back.
            "absent" => (calm with { TargetX = 2.8 * (Ease((t - 0.7) / 1.5) - Ease((t - 3.2) / 1.5)) }).Plus(shake),
            "occlude" or "cover" => calm.Plus(shake),
            // Over to a hot-spot and three times closer, so only about a quarter to a third of the picture shows, held, then back.
            "closeup" => Closer(calm, Ease((t - 0.3) / 1.7) - Ease((t - 4) / 1.7)).Plus(shake),
            // Held close over the hot-spot from the first frame on.
            "near" => Closer(calm, 1).Plus(shake),
            // Held close over the hot-spot, then the aim swings off the picture onto the table and comes back to it, as a child
            // glances away: less than a quarter of the picture shows from about 1.05 s to 2.95 s, none from 1.4 s to 2.6 s.
            "glance" => (Closer(calm, 1) with { TargetX = 0.22 + GlanceReach * (Ease((t - 0.8) / 1.0) - Ease((t - 2.2) / 1.0)) }).Plus(shake),
            // Shown the way one shows a camera a calibration board: into every part of the view, nearer and farther, slanted
            // this way and that.
            "survey" => new FieldPose(0.5 * Math.Sin(2 * Math.PI * t / 3), 0.45 * Math.Sin(2 * Math.PI * t / 2 + 1), 0.45 + 0.1 * Math.Sin(2 * Math.PI * t / 2.2),
                25 + 20 * Math.Sin(2 * Math.PI * t / 2.5), 60 * t, 8 * Math.Sin(1.3 * t)).Plus(Scaled(shake, 0.5)),
            _ when Smear(name) is { } smear => Sweep(calm, smear, t, seed).Plus(Scaled(shake, 0.5)),
            _ => throw new ArgumentException($"Unknown field path '{name}'; known: {string.Join(", ", Names)}.", nameof(name)),
        };
    }

    /// <summary>
    /// The hand in view at <paramref name="t"/>, or null. Hands cross "occlude" and "cover" (over the picture) and
    /// "absent" (over the bare table).
    /// </summary>
    public static FieldHand? HandAt(string name, double t)
    {
        // Comes in from the lower right, reaches over a third of the picture ("cover": nearly half), rests, goes back.
        var reach = Math.Sin(Math.PI * (t - 0.5) / 3);
        switch (name)
        {
            case "occlude" when t is > 0.5 and < 3.5:
                return new FieldHand(1.25 - 0.4 * reach, 0.95 - 0.25 * reach, 0.7, -40);
            case "cover" when t is > 0.5 and < 3.5:
                return new FieldHand(1.25 - 0.55 * reach, 0.95 - 0.35 * reach, 0.75, -40);
            case "absent" when t is > 2.2 and < 3.2:
                return new FieldHand(1.4 - 1.2 * (t - 2.2), 0.5, 0.7, -80);
            default:
                return null;
        }
    }

    private static int? Smear(string name) =>
        name.StartsWith(SweepPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(SweepPrefix.Length), out var smear) && SweepSmears.Contains(smear)
            ? smear
            : null;

    /// <summary>
    /// Quick pans back and forth across the picture at an even speed, turning within a few frames at either end (within about five frames): across
    /// and, at another pace, up and down, so the smear's direction changes at every turn. At the ends up to a fifth of
    /// the picture leaves the view.
    /// </summary>
    private static FieldPose Sweep(FieldPose calm, int smear, double t, int seed)
    {
        // A half-frame shutter smears by half the motion between two frames.
        var speed = 2.0 * smear * 30 / SweepPixelsPerWidth;
        var phase = seed * 0.37;
        // The pan across carries most of the speed, the one up and down the rest.
        var (across, down) = (0.5, 0.18);
        var (speedAcross, speedDown) = (speed * 0.92, speed * 0.39);
        return calm with
        {
            TargetX = Turning(across, speedAcross, t + phase),
            TargetY = Turning(down, speedDown, t + 2 * phase),
        };
    }

    /// <summary>
    /// Back and forth between ±<paramref name="reach"/> at <paramref name="speed"/> units a second, the turns rounded
    /// (a triangle wave whose peaks are the top of a sine's arc).
    /// </summary>
    private static double Turning(double reach, double speed, double t)
    {
        const double sharpness = 0.9;
        // The triangle's slope at its steepest is reach · ω · sharpness / asin(sharpness).
        var omega = speed * Math.Asin(sharpness) / (reach * sharpness);
        return reach * Math.Asin(sharpness * Math.Sin(omega * t)) / Math.Asin(sharpness);
    }

    /// <summary>How far (picture widths) the "glance" path's aim swings away from the hot-spot: the close view then shows only table.</summary>
    private const double GlanceReach = 1.0;

    /// <summary>The calm view moved <paramref name="share"/> of the way to the close view of a hot-spot off the picture's centre.</summary>
    private static FieldPose Closer(FieldPose calm, double share) =>
        calm with { TargetX = 0.22 * share, TargetY = -0.12 * share, Span = calm.Span * (1 + 2 * share) };

    private static double RollAt(double t) => t < 3 ? 600 * Ease(t / 3) : t < 4 ? 600 : 600 + 150 * Ease(t - 4);

    /// <summary>0 before 0, 1 after 1, smooth in between.</summary>
    private static double Ease(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Hand tremor and sway: a few incommensurate sines per axis, ~0.7 to 6 Hz, a different mix per seed.</summary>
    private static FieldPose Wobble(double t, int seed)
    {
        var random = new Random(seed);
        double Axis(double amplitude)
        {
            var sum = 0.0;
            foreach (var (hz, share) in new[] { (0.7, 0.6), (2.3, 0.3), (5.9, 0.1) })
                sum += share * Math.Sin(2 * Math.PI * hz * (0.8 + 0.4 * random.NextDouble()) * t + random.NextDouble() * 6.3);
            return amplitude * sum;
        }
        return new FieldPose(Axis(0.04), Axis(0.04), Axis(0.04), Axis(3), Axis(4), Axis(3));
    }

    private static FieldPose Scaled(FieldPose p, double s) => new(p.TargetX * s, p.TargetY * s, p.Span * s, p.Tilt * s, p.Azimuth * s, p.Roll * s);
}
