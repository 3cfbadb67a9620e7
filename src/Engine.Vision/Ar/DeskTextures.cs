/*
 * Builds a square colour image of a desk from a size in pixels and a seed, picked by kind name.
 * Each surface starts as fractal noise coloured between two blue-green-red tones; wood and cloth
 * then get lines drawn over it, and clutter paints papers and strokes on top of a finished wood
 * image. The noise field is disposed here, while the returned Mat belongs to the caller, who must
 * dispose it.
 */
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Square desk surfaces for the virtual camera, made procedurally.</summary>
public static class DeskTextures
{
    /// <summary>
    /// Must name the same kinds as the switch in Create, whose error message lists these.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = ["wood", "cloth", "plain", "clutter"];

    public static Mat Create(string kind, int size, int seed) => kind switch
    {
        "wood" => Wood(size, seed),
        "cloth" => Cloth(size, seed),
        "plain" => Plain(size, seed),
        "clutter" => Clutter(size, seed),
        _ => throw new ArgumentException($"Unknown desk '{kind}'; known: {string.Join(", ", Kinds)}.", nameof(kind)),
    };

    /// <summary>Brown boards with long grain streaks.</summary>
    public static Mat Wood(int size, int seed)
    {
        using var grain = NoiseField.Fractal(new Size(size, size), seed, octaves: 6, coarsest: 8, stretchX: 24);
        var wood = NoiseField.Colorize(grain, new Scalar(30, 60, 105), new Scalar(90, 140, 190));
        var boards = 6;
        // Starting at 1 leaves the top edge without a seam, so six boards give five: at size 1200
        // they lie at 200, 400 up to 1000, 3 pixels thick. Below size 400 the division gives 0,
        // hence the minimum of 1.
        for (var b = 1; b < boards; b++)
            Cv2.Line(wood, new Point(0, b * size / boards), new Point(size, b * size / boards), new Scalar(25, 45, 75), Math.Max(1, size / 400));
        return wood;
    }

    /// <summary>A fine woven table cloth.</summary>
    public static Mat Cloth(int size, int seed)
    {
        using var field = NoiseField.Fractal(new Size(size, size), seed, octaves: 7, coarsest: 6, persistence: 0.8);
        var cloth = NoiseField.Colorize(field, new Scalar(110, 80, 60), new Scalar(170, 140, 120));
        // The thread spacing is fixed in pixels, so a larger size shows more threads, not wider
        // ones.
        for (var i = 0; i < size; i += 8)
        {
            Cv2.Line(cloth, new Point(i, 0), new Point(i, size), new Scalar(150, 125, 105), 1);
            Cv2.Line(cloth, new Point(0, i), new Point(size, i), new Scalar(95, 70, 55), 1);
        }
        return cloth;
    }

    /// <summary>An almost even light surface.</summary>
    public static Mat Plain(int size, int seed)
    {
        using var field = NoiseField.Fractal(new Size(size, size), seed, octaves: 3, coarsest: 2);
        return NoiseField.Colorize(field, new Scalar(200, 205, 210), new Scalar(225, 228, 232));
    }

    /// <summary>A busy desk: papers, pens and scribbles that could tempt a tracker.</summary>
    public static Mat Clutter(int size, int seed)
    {
        var desk = Wood(size, seed);
        // Every draw below comes from this one generator, so adding or reordering calls changes
        // the whole picture for a given seed.
        var random = new Random(seed);
        for (var i = 0; i < 40; i++)
        {
            var center = new Point2f(random.Next(size), random.Next(size));
            // At size 1200 the sides run from 60 to 199 pixels, as the upper bound is exclusive.
            var box = new RotatedRect(center, new Size2f(random.Next(size / 20, size / 6), random.Next(size / 20, size / 6)), random.Next(180));
            var paper = new Scalar(random.Next(180, 255), random.Next(180, 255), random.Next(180, 255));
            var points = box.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
            Cv2.FillConvexPoly(desk, points, paper, LineTypes.AntiAlias);
            for (var line = 0; line < 5; line++)
            {
                // Corners 1 and 3 both adjoin corner 0, so fractions of these two edges stay on
                // the turned paper: rows at 0.15 to 0.75 of one, strokes from 0.1 to between 0.3
                // and 0.9 of the other.
                var a = points[0] + (points[1] - points[0]) * 0.1 + (points[3] - points[0]) * (0.15 + line * 0.15);
                var b = points[0] + (points[1] - points[0]) * (0.3 + random.NextDouble() * 0.6) + (points[3] - points[0]) * (0.15 + line * 0.15);
                Cv2.Line(desk, a, b, new Scalar(60, 60, 60), 1, LineTypes.AntiAlias);
            }
        }
        for (var i = 0; i < 15; i++)
            Cv2.Line(desk, new Point(random.Next(size), random.Next(size)), new Point(random.Next(size), random.Next(size)),
                new Scalar(random.Next(256), random.Next(256), random.Next(256)), random.Next(2, 6), LineTypes.AntiAlias);
        return desk;
    }
}
