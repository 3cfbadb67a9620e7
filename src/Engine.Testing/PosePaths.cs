/*
 * Computes the virtual camera's pose at a moment of a named path. At is a pure function of name
 * and t: it starts from the default pose and overrides only what the path moves, so frames can be
 * asked for in any order and repeat exactly. The shake path uses fixed sines instead of random
 * numbers for that reason.
 */
using Engine.Ar;

namespace Engine.Testing;

/// <summary>Named camera paths for synthetic clips; <c>t</c> runs from 0 at the first frame to 1 at the last.</summary>
public static class PosePaths
{
    public static IReadOnlyList<string> Names { get; } = ["still", "orbit", "tilt", "roll", "zoom", "leave", "shake", "mixed"];

    public static VirtualCameraPose At(string name, double t)
    {
        var start = VirtualCameraPose.Default;
        // Rises from 0 to 1 at t = 0.5 and returns to 0, so paths using it end where they began:
        // zoom goes from 0.9 to 2.8 and back.
        var wave = Math.Sin(t * Math.PI);
        return name switch
        {
            "still" => start with { Tilt = 15, Azimuth = 20 },
            "orbit" => start with { Tilt = 35 + 10 * Math.Sin(t * 4 * Math.PI), Azimuth = 360 * t, Distance = 1.5 },
            "tilt" => start with { Tilt = 65 * wave, Azimuth = 30, Distance = 1.45 },
            "roll" => start with { Tilt = 10, Roll = 360 * t },
            "zoom" => start with { Tilt = 20, Azimuth = 45, Distance = 0.9 + 1.9 * wave },
            "leave" => start with { TargetX = 1.9 * wave, Tilt = 10 },
            "shake" => Shake(start, t),
            "mixed" => start with
            {
                Tilt = 55 * Math.Abs(Math.Sin(t * 3 * Math.PI)),
                Azimuth = 200 * t,
                Roll = 90 * Math.Sin(t * 2 * Math.PI),
                Distance = 1.2 + 0.9 * Math.Abs(Math.Sin(t * 2.5 * Math.PI)),
                TargetX = 0.2 * Math.Sin(t * 5 * Math.PI),
            },
            _ => throw new ArgumentException($"Unknown path '{name}'; known: {string.Join(", ", Names)}.", nameof(name)),
        };
    }

    /// <summary>A hand-held camera: small uneven wobble of every angle and of the aim.</summary>
    private static VirtualCameraPose Shake(VirtualCameraPose start, double t)
    {
        // The weights add up to 1, keeping the result within -1..1 and Tilt within 12..28. The
        // phase offsets make it start off centre, near 0.34 at t = 0.
        double Wobble(double a, double b, double c) => Math.Sin(t * a) * 0.6 + Math.Sin(t * b + 1) * 0.3 + Math.Sin(t * c + 2) * 0.1;
        return start with
        {
            Tilt = 20 + 8 * Wobble(17, 41, 97),
            Azimuth = 10 + 10 * Wobble(13, 37, 89),
            Roll = 6 * Wobble(19, 43, 101),
            Distance = 1.4 + 0.1 * Wobble(11, 29, 71),
            TargetX = 0.05 * Wobble(23, 53, 113),
            TargetY = 0.05 * Wobble(31, 59, 127),
        };
    }
}
