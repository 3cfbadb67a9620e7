/*
 * Draws synthetic test pictures with OpenCV, and reads real ones from disk. Create picks a
 * generator by kind name, and each generator paints back to front, so later shapes cover earlier
 * ones. One Random built from the seed is passed through all the helpers, which makes the order of
 * draws part of the result: adding or moving a draw changes everything painted after it. Sizes
 * derive from the shorter side, so a scene scales with the picture. Colours are in OpenCV's blue,
 * green, red order, and the caller disposes the returned Mat.
 */
using Engine.Ar;
using Engine.Testing;
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>
/// Puzzle pictures made procedurally, of the kinds a tracker meets: photo-like detail, flat-coloured
/// cartoons, a picture with little texture, and a repeated pattern.
/// </summary>
public static class MarkerPictures
{
    /// <summary>
    /// These names must match the arms of Create's switch, whose error message lists them.
    /// </summary>
    public static IReadOnlyList<string> Kinds { get; } = ["photo", "cartoon", "lowtexture", "pattern"];

    /// <summary>A picture file read as colour, or null when it cannot be read.</summary>
    public static Mat? Read(string path)
    {
        // ImRead reports a missing or undecodable file with an empty Mat, not an exception, hence
        // the check that turns it into null.
        var picture = Cv2.ImRead(path, ImreadModes.Color);
        if (!picture.Empty()) return picture;
        picture.Dispose();
        return null;
    }

    /// <summary>
    /// The match is case-sensitive, and an unknown kind throws ArgumentException.
    /// </summary>
    public static Mat Create(string kind, int width, int height, int seed) => kind switch
    {
        "photo" => Photo(width, height, seed),
        "cartoon" => Cartoon(width, height, seed),
        "lowtexture" => LowTexture(width, height, seed),
        "pattern" => Pattern(width, height, seed),
        _ => throw new ArgumentException($"Unknown picture kind '{kind}'; known: {string.Join(", ", Kinds)}.", nameof(kind)),
    };

    /// <summary>Natural-looking detail at every scale: coloured fractal noise, soft blobs, a few sharp shapes.</summary>
    public static Mat Photo(int width, int height, int seed)
    {
        var size = new Size(width, height);
        var channels = new Mat[3];
        for (var c = 0; c < 3; c++)
        {
            // Multiplying the seed by 3 gives each channel its own noise without sharing any with
            // the neighbouring seed: seed 1 uses 3, 4 and 5, seed 2 uses 6, 7 and 8.
            using var field = NoiseField.Fractal(size, seed * 3 + c, octaves: 7, coarsest: 3, persistence: 0.65);
            channels[c] = new Mat();
            // Maps a noise value v to 200v + 30, saturated to 0..255, so 0.5 becomes 130.
            field.ConvertTo(channels[c], MatType.CV_8UC1, 200, 30);
        }
        var picture = new Mat();
        Cv2.Merge(channels, picture);
        // Merge has copied the planes into the picture, so they can be released here.
        foreach (var channel in channels) channel.Dispose();
        var random = new Random(seed);
        var unit = Math.Min(width, height);
        for (var i = 0; i < 25; i++)
        {
            var center = new Point(random.Next(width), random.Next(height));
            var color = RandomColor(random);
            // Of the 25 shapes, 9 are polygons (i = 0, 3, ... 24) and 16 are circles.
            if (i % 3 == 0)
                Cv2.FillConvexPoly(picture, RandomPolygon(random, center, unit / 12), color, LineTypes.AntiAlias);
            else
                Cv2.Circle(picture, center, random.Next(unit / 60, unit / 14), color, -1, LineTypes.AntiAlias);
        }
        using var soft = new Mat();
        // A zero kernel size lets OpenCV derive it from the sigma, here 0.8 pixels, just enough to
        // soften the shape edges.
        Cv2.GaussianBlur(picture, soft, new Size(0, 0), 0.8);
        // The blurred Mat is disposed on return, so the caller gets a copy of its own.
        return soft.Clone();
    }

    /// <summary>A flat-coloured scene: sky, hills, houses, trees and round faces with black outlines.</summary>
    public static Mat Cartoon(int width, int height, int seed)
    {
        var random = new Random(seed);
        // Mat takes rows before columns, the reverse of Size and Point.
        var picture = new Mat(height, width, MatType.CV_8UC3, new Scalar(235, 200, 140));
        var unit = Math.Min(width, height);
        var outline = Math.Max(2, unit / 150);
        var black = new Scalar(30, 30, 30);
        for (var hill = 0; hill < 3; hill++)
        {
            // The centre lies below the bottom edge so that only the top of the ellipse shows as a
            // hill. At 640x480 it is at y = 600 with a half-height of 160 to 319, so hilltops fall
            // between y = 281 and 440.
            var center = new Point(random.Next(width), height + unit / 4);
            var axes = new Size(random.Next(width / 3, width), random.Next(height / 3, height * 2 / 3));
            var green = new Scalar(random.Next(40, 90), random.Next(150, 210), random.Next(60, 120));
            Cv2.Ellipse(picture, center, axes, 0, 0, 360, green, -1, LineTypes.AntiAlias);
            Cv2.Ellipse(picture, center, axes, 0, 0, 360, black, outline, LineTypes.AntiAlias);
        }
        var sun = new Point(random.Next(width / 8, width * 7 / 8), random.Next(height / 10, height / 4));
        Cv2.Circle(picture, sun, unit / 12, new Scalar(60, 210, 255), -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, sun, unit / 12, black, outline, LineTypes.AntiAlias);
        for (var i = 0; i < 6; i++)
        {
            var x = random.Next(width / 12, width * 11 / 12);
            var y = random.Next(height / 2, height * 9 / 10);
            var s = random.Next(unit / 14, unit / 8);
            if (i % 2 == 0) House(picture, random, x, y, s, black, outline);
            else Tree(picture, random, x, y, s, black, outline);
        }
        // Faces come last and may cover houses and trees.
        for (var i = 0; i < 4; i++)
            Face(picture, random, new Point(random.Next(width / 10, width * 9 / 10), random.Next(height / 3, height * 9 / 10)), random.Next(unit / 20, unit / 11), black, outline);
        return picture;
    }

    /// <summary>Soft gradients and a few large smooth shapes: little for a tracker to hold on to.</summary>
    public static Mat LowTexture(int width, int height, int seed)
    {
        var random = new Random(seed);
        using var field = NoiseField.Fractal(new Size(width, height), seed, octaves: 2, coarsest: 2);
        var picture = NoiseField.Colorize(field, new Scalar(170, 120, 90), new Scalar(230, 200, 170));
        var unit = Math.Min(width, height);
        for (var i = 0; i < 4; i++)
            Cv2.Circle(picture, new Point(random.Next(width), random.Next(height)), random.Next(unit / 8, unit / 4),
                RandomColor(random), -1, LineTypes.AntiAlias);
        Cv2.PutText(picture, "Bloom", new Point(width / 8, height * 3 / 4), HersheyFonts.HersheyDuplex, unit / 150.0,
            new Scalar(60, 50, 40), Math.Max(2, unit / 100), LineTypes.AntiAlias);
        using var soft = new Mat();
        // The blur grows with the picture, for example sigma 2.4 at a shorter side of 480, so
        // edges stay equally soft relative to its size.
        Cv2.GaussianBlur(picture, soft, new Size(0, 0), unit / 200.0);
        return soft.Clone();
    }

    /// <summary>The same tile over and over, with one odd corner: hard to tell one place from another.</summary>
    public static Mat Pattern(int width, int height, int seed)
    {
        var random = new Random(seed);
        // About ten tiles fit the shorter side, but a tile is at least 16 pixels so that its parts
        // stay distinct: 480 gives 48, while 100 gives 16.
        var tile = Math.Max(16, Math.Min(width, height) / 10);
        var picture = new Mat(height, width, MatType.CV_8UC3, new Scalar(240, 240, 240));
        var ink = RandomColor(random);
        for (var y = 0; y < height; y += tile)
        for (var x = 0; x < width; x += tile)
        {
            // A 48 pixel tile gets a 36 pixel square inset by 6, leaving gaps of 12 between
            // squares.
            Cv2.Rectangle(picture, new Rect(x + tile / 8, y + tile / 8, tile * 3 / 4, tile * 3 / 4), ink, -1);
            Cv2.Circle(picture, new Point(x + tile / 2, y + tile / 2), tile / 5, new Scalar(250, 250, 250), -1, LineTypes.AntiAlias);
        }
        // Drawn after the loops, or the tiles would paint over it. It sits where the first four
        // tiles meet and breaks the repetition there.
        Cv2.Circle(picture, new Point(tile, tile), tile / 2, new Scalar(30, 30, 200), -1, LineTypes.AntiAlias);
        return picture;
    }

    private static void House(Mat picture, Random random, int x, int y, int s, Scalar black, int outline)
    {
        var wall = new Rect(x - s / 2, y - s / 2, s, s * 3 / 4);
        Cv2.Rectangle(picture, wall, RandomColor(random), -1);
        Cv2.Rectangle(picture, wall, black, outline);
        // With s = 40 the wall spans y - 20 to y + 10; the roof starts at its top edge, overhangs
        // it by 6 on both sides and peaks at y - 50.
        Point[] roof = [new(x - s * 2 / 3, y - s / 2), new(x + s * 2 / 3, y - s / 2), new(x, y - s * 5 / 4)];
        Cv2.FillConvexPoly(picture, roof, new Scalar(40, 40, random.Next(150, 230)), LineTypes.AntiAlias);
        Cv2.Polylines(picture, [roof], true, black, outline, LineTypes.AntiAlias);
        var window = new Rect(x - s / 4, y - s / 3, s / 5, s / 5);
        Cv2.Rectangle(picture, window, new Scalar(240, 230, 160), -1);
        Cv2.Rectangle(picture, window, black, Math.Max(1, outline / 2));
        var door = new Rect(x + s / 10, y - s / 10, s / 5, s / 3);
        Cv2.Rectangle(picture, door, new Scalar(40, 70, 120), -1);
        Cv2.Rectangle(picture, door, black, Math.Max(1, outline / 2));
    }

    private static void Tree(Mat picture, Random random, int x, int y, int s, Scalar black, int outline)
    {
        var trunk = new Rect(x - s / 10, y - s / 3, s / 5, s / 2);
        Cv2.Rectangle(picture, trunk, new Scalar(30, 70, 110), -1);
        Cv2.Rectangle(picture, trunk, black, outline);
        // The crown is painted after the trunk and hides its upper part.
        var crown = new Point(x, y - s / 2);
        Cv2.Circle(picture, crown, s / 2, new Scalar(random.Next(30, 80), random.Next(120, 180), random.Next(30, 80)), -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, crown, s / 2, black, outline, LineTypes.AntiAlias);
    }

    private static void Face(Mat picture, Random random, Point center, int r, Scalar black, int outline)
    {
        Cv2.Circle(picture, center, r, RandomColor(random), -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, center, r, black, outline, LineTypes.AntiAlias);
        Cv2.Circle(picture, center + new Point(-r / 3, -r / 4), Math.Max(2, r / 6), black, -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, center + new Point(r / 3, -r / 4), Math.Max(2, r / 6), black, -1, LineTypes.AntiAlias);
        // OpenCV measures angles clockwise on screen because y points down, so 20 to 160 degrees
        // is the lower arc: a smile.
        Cv2.Ellipse(picture, center + new Point(0, r / 6), new Size(r / 2, r / 3), 0, 20, 160, black, outline, LineTypes.AntiAlias);
    }

    private static Point[] RandomPolygon(Random random, Point center, int radius)
    {
        var count = random.Next(3, 7);
        return Enumerable.Range(0, count).Select(i =>
        {
            // Each corner stays in the first half of its own sector, so angles keep rising and
            // corners stay in order. With 4 corners, the first lies within 0..45 degrees and the
            // second within 90..135.
            var angle = (i + random.NextDouble() * 0.5) * 2 * Math.PI / count;
            var r = radius * (0.5 + random.NextDouble() * 0.5);
            return new Point(center.X + (int)(r * Math.Cos(angle)), center.Y + (int)(r * Math.Sin(angle)));
        }).ToArray();
    }

    private static Scalar RandomColor(Random random) => new(random.Next(256), random.Next(256), random.Next(256));
}
