using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>Pictures drawn unlike <see cref="MarkerPictures"/>, so field tests do not lean on one generator's look.</summary>
public static class FieldPictures
{
    /// <summary>The kinds of <see cref="MarkerPictures"/> and those drawn here.</summary>
    public static IReadOnlyList<string> Kinds { get; } = [.. MarkerPictures.Kinds, "mosaic", "textpage", "chessboard"];

    public static Mat Create(string kind, int width, int height, int seed) => kind switch
    {
        "mosaic" => Mosaic(width, height, seed),
        "textpage" => TextPagePicture.Create(width, height, seed),
        "chessboard" => Chessboard(9, 6, Math.Min(width / 12, height / 9)),
        _ => MarkerPictures.Create(kind, width, height, seed),
    };

    /// <summary>A stained-glass mosaic: Voronoi cells in flat colours with shaded edges, lead lines and a title.</summary>
    public static Mat Mosaic(int width, int height, int seed)
    {
        var random = new Random(seed);
        var picture = new Mat(height, width, MatType.CV_8UC3, Scalar.All(0));
        using var subdivision = new Subdiv2D(new Rect(0, 0, width, height));
        for (var i = 0; i < 90; i++) subdivision.Insert(new Point2f(random.Next(width), random.Next(height)));
        subdivision.GetVoronoiFacetList([], out var facets, out _);
        var lead = Math.Max(2, width / 220);
        foreach (var facet in facets)
        {
            var polygon = facet.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray();
            var hue = random.Next(180);
            using var hsv = new Mat(1, 1, MatType.CV_8UC3, new Scalar(hue, 120 + random.Next(120), 110 + random.Next(140)));
            using var bgr = new Mat();
            Cv2.CvtColor(hsv, bgr, ColorConversionCodes.HSV2BGR);
            var colour = bgr.At<Vec3b>(0, 0);
            Cv2.FillPoly(picture, [polygon], new Scalar(colour[0], colour[1], colour[2]), LineTypes.AntiAlias);
            // Streaks in the glass.
            var centre = new Point(polygon.Average(p => p.X), polygon.Average(p => p.Y));
            for (var s = 0; s < 3; s++)
            {
                var a = random.NextDouble() * Math.PI;
                var length = width / 30.0;
                Cv2.Line(picture, centre + new Point((int)(Math.Cos(a) * length), (int)(Math.Sin(a) * length)) + new Point(random.Next(-9, 9), random.Next(-9, 9)),
                    centre - new Point((int)(Math.Cos(a) * length), (int)(Math.Sin(a) * length)), new Scalar(colour[0] * 0.7, colour[1] * 0.7, colour[2] * 0.7),
                    Math.Max(1, lead / 2), LineTypes.AntiAlias);
            }
        }
        foreach (var facet in facets)
            Cv2.Polylines(picture, [facet.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray()], true, new Scalar(25, 30, 35), lead, LineTypes.AntiAlias);
        Cv2.PutText(picture, "Vitrail", new Point(width / 10, height * 9 / 10), HersheyFonts.HersheyTriplex, width / 260.0, new Scalar(240, 240, 250), lead * 2, LineTypes.AntiAlias);
        return picture;
    }

    /// <summary>
    /// A calibration chessboard with <paramref name="columns"/> × <paramref name="rows"/> inner corners, squares of
    /// <paramref name="square"/> pixels, on white paper with a margin of one square; black in the top-left corner.
    /// </summary>
    public static Mat Chessboard(int columns, int rows, int square)
    {
        var board = new Mat((rows + 3) * square, (columns + 3) * square, MatType.CV_8UC3, Scalar.All(255));
        for (var r = 0; r <= rows; r++)
        for (var c = 0; c <= columns; c++)
            if ((r + c) % 2 == 0) board.Rectangle(new Rect((c + 1) * square, (r + 1) * square, square, square), Scalar.All(0), -1);
        return board;
    }
}
