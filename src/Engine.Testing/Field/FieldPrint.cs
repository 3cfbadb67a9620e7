using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// What printing and cutting do to a marker picture: the printer's colour and tone shift, ink that never gets
/// quite black, paper grain, and the thin dark cut lines of a jigsaw grid with its knobs.
/// </summary>
public static class FieldPrint
{
    /// <summary>The printed puzzle (no cuts for 0 <paramref name="pieces"/>), BGR, <paramref name="scale"/> times the picture's size (seams are drawn finer than a picture pixel).</summary>
    public static Mat Make(Mat picture, int seed, int pieces = 150, double scale = 2)
    {
        var random = new Random(seed);
        var size = new Size((int)Math.Round(picture.Width * scale), (int)Math.Round(picture.Height * scale));
        using var big = new Mat();
        Cv2.Resize(picture, big, size, 0, 0, InterpolationFlags.Cubic);
        using var value = new Mat();
        big.ConvertTo(value, MatType.CV_32FC3, 1 / 255.0);

        // Printer profile: a tone curve per channel, a little less saturation, lifted blacks, dimmer whites.
        var channels = Cv2.Split(value);
        var gammas = new[] { 1.1 + 0.1 * random.NextDouble(), 0.95 + 0.1 * random.NextDouble(), 0.85 + 0.1 * random.NextDouble() };
        using var grey = new Mat();
        Cv2.CvtColor(value, grey, ColorConversionCodes.BGR2GRAY);
        for (var c = 0; c < 3; c++)
        {
            Cv2.AddWeighted(channels[c], 0.88, grey, 0.12, 0, channels[c]);
            Cv2.Pow(channels[c], gammas[c], channels[c]);
            channels[c].ConvertTo(channels[c], -1, 0.86, 0.07);
        }
        Cv2.Merge(channels, value);
        foreach (var channel in channels) channel.Dispose();

        // Paper: fine fibres and a faint cloudiness, multiplying every channel alike.
        using var grain = new Mat(size, MatType.CV_32FC1);
        new RNG((ulong)seed * 31 + 7).Fill(grain, DistributionType.Normal, Scalar.All(0), Scalar.All(0.05));
        Cv2.GaussianBlur(grain, grain, new Size(0, 0), 0.8 * scale);
        using var cloud = NoiseField.Fractal(size, seed + 101, octaves: 4, coarsest: 6);
        using var paper = new Mat();
        Cv2.AddWeighted(grain, 1, cloud, 0.05, 0.975, paper);
        if (pieces > 0)
        {
            using var seams = Seams(size, random, pieces, scale);
            using var cuts = new Mat();
            seams.ConvertTo(cuts, MatType.CV_32FC1, 1 / 255.0);
            // A cut shows as a dark hairline: the paper is pressed in and its torn fibres catch shadow.
            Cv2.ScaleAdd(cuts, -0.4, paper, paper);
        }
        using var paper3 = new Mat();
        Cv2.Merge([paper, paper, paper], paper3);
        Cv2.Multiply(value, paper3, value);
        // Ink spreads a little into the paper.
        Cv2.GaussianBlur(value, value, new Size(0, 0), 0.6 * scale);
        var print = new Mat();
        value.ConvertTo(print, MatType.CV_8UC3, 255);
        return print;
    }

    /// <summary>An 8-bit mask of the cut lines: a grid of about <paramref name="pieces"/> pieces, each inner edge with one knob.</summary>
    private static Mat Seams(Size size, Random random, int pieces, double scale)
    {
        var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        var columns = Math.Max(2, (int)Math.Round(Math.Sqrt(pieces * size.Width / (double)size.Height)));
        var rows = Math.Max(2, (int)Math.Round(pieces / (double)columns));
        var cellW = size.Width / (double)columns;
        var cellH = size.Height / (double)rows;
        // Corners of the pieces are a little off the regular grid, as on a real die.
        var grid = new Point2d[columns + 1, rows + 1];
        for (var i = 0; i <= columns; i++)
        for (var j = 0; j <= rows; j++)
        {
            var inner = i > 0 && i < columns && j > 0 && j < rows;
            grid[i, j] = new Point2d(i * cellW + (inner ? (random.NextDouble() - 0.5) * 0.16 * cellW : 0),
                j * cellH + (inner ? (random.NextDouble() - 0.5) * 0.16 * cellH : 0));
        }
        var thickness = Math.Max(1, (int)Math.Round(scale * 0.9));
        for (var i = 0; i <= columns; i++)
        for (var j = 0; j <= rows; j++)
        {
            if (i < columns && j > 0 && j < rows) DrawEdge(mask, grid[i, j], grid[i + 1, j], random, thickness);
            if (j < rows && i > 0 && i < columns) DrawEdge(mask, grid[i, j], grid[i, j + 1], random, thickness);
        }
        return mask;
    }

    /// <summary>One cut from <paramref name="a"/> to <paramref name="b"/>: a gently waving line with a round knob to one side in the middle.</summary>
    private static void DrawEdge(Mat mask, Point2d a, Point2d b, Random random, int thickness)
    {
        var along = b - a;
        var length = Math.Sqrt(along.X * along.X + along.Y * along.Y);
        var side = new Point2d(-along.Y / length, along.X / length) * (random.Next(2) == 0 ? 1 : -1) * length;
        var middle = 0.5 + (random.NextDouble() - 0.5) * 0.1;
        var knob = 0.11 + random.NextDouble() * 0.03;
        var wave = (random.NextDouble() - 0.5) * 0.06;
        var points = new List<Point>();
        void Add(double u, double v)
        {
            var p = a + along * u + side * v;
            // Sub-pixel positions: the polyline is drawn with 3 fractional bits.
            points.Add(new Point((int)Math.Round(p.X * 8), (int)Math.Round(p.Y * 8)));
        }
        for (var k = 0; k <= 8; k++)
        {
            var u = (middle - 0.1) * k / 8;
            Add(u, wave * Math.Sin(Math.PI * u / (middle - 0.1)));
        }
        // Neck, then round the knob the long way, then back down.
        var center = (U: middle, V: knob * 1.45);
        for (var k = 0; k <= 24; k++)
        {
            var angle = (115 + 310 * k / 24.0) * Math.PI / 180;
            Add(center.U + knob * Math.Cos(angle), center.V - knob * Math.Sin(angle));
        }
        for (var k = 0; k <= 8; k++)
        {
            var u = middle + 0.1 + (1 - middle - 0.1) * k / 8;
            Add(u, -wave * Math.Sin(Math.PI * (u - middle - 0.1) / (1 - middle - 0.1)));
        }
        Cv2.Polylines(mask, [points.ToArray()], false, Scalar.All(255), thickness, LineTypes.AntiAlias, 3);
    }
}
