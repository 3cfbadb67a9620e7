using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// Pictures that repeat themselves, as walls and floors do: shifted by one period most of a picture lies on a copy of
/// itself, and only its ends and small differences from unit to unit tell the places apart.
/// </summary>
public static class RepeatingPictures
{
    public static IReadOnlyList<string> Kinds { get; } = ["brick", "newbrick", "tiles"];

    public static Mat Create(string kind, int width, int height, int seed) => kind switch
    {
        "brick" => Brick(width, height, seed),
        "newbrick" => Brick(width, height, seed, wear: 0.5),
        "tiles" => Tiles(width, height, seed),
        _ => throw new ArgumentException($"Unknown repeating picture '{kind}'; known: {string.Join(", ", Kinds)}.", nameof(kind)),
    };

    /// <summary>
    /// A brick wall in running bond: about nine bricks across, each row shifted by half a brick, light mortar joints,
    /// every brick a little different in colour, with a rough surface, and some with a chip off an edge. A newer wall
    /// (less <paramref name="wear"/>) has bricks more alike and fewer, smaller chips.
    /// </summary>
    public static Mat Brick(int width, int height, int seed, double wear = 1)
    {
        var random = new Random(seed);
        var pitch = width / 9.3;
        var rowPitch = pitch / 3;
        var joint = Math.Max(2, pitch * 0.1);
        var picture = new Mat(height, width, MatType.CV_8UC3, new Scalar(178, 188, 196));
        for (var row = 0; row * rowPitch < height; row++)
        {
            var offset = row % 2 == 0 ? 0 : -pitch / 2;
            for (var x = offset; x < width; x += pitch)
            {
                var shade = 1 + wear * (random.NextDouble() - 0.5) * 0.5;
                var colour = new Scalar(52 * shade, 72 * shade, 150 * shade);
                var brick = new Rect((int)Math.Round(x + joint / 2), (int)Math.Round(row * rowPitch + joint / 2),
                    (int)Math.Round(pitch - joint), (int)Math.Round(rowPitch - joint));
                Cv2.Rectangle(picture, brick, colour, -1);
                if (random.NextDouble() < 0.5 * wear)
                {
                    var at = new Point(brick.X + random.Next(Math.Max(1, brick.Width)), random.Next(2) == 0 ? brick.Y : brick.Bottom);
                    Cv2.Circle(picture, at, (int)Math.Max(1, joint * (0.2 + 0.2 * wear + 0.5 * wear * random.NextDouble())), new Scalar(150, 160, 170), -1, LineTypes.AntiAlias);
                }
            }
        }
        Roughen(picture, seed, 0.12);
        return picture;
    }

    /// <summary>
    /// Square glazed tiles in a grid, about eight across, each with the same four-leaved motif in its middle and a slightly
    /// different glaze, separated by grey grout.
    /// </summary>
    public static Mat Tiles(int width, int height, int seed)
    {
        var random = new Random(seed);
        var pitch = width / 8.2;
        var grout = Math.Max(2, pitch * 0.06);
        var picture = new Mat(height, width, MatType.CV_8UC3, new Scalar(120, 125, 130));
        for (var y = 0.0; y < height; y += pitch)
        for (var x = 0.0; x < width; x += pitch)
        {
            var glaze = 0.92 + 0.16 * random.NextDouble();
            var tile = new Rect((int)Math.Round(x + grout / 2), (int)Math.Round(y + grout / 2), (int)Math.Round(pitch - grout), (int)Math.Round(pitch - grout));
            Cv2.Rectangle(picture, tile, new Scalar(215 * glaze, 205 * glaze, 190 * glaze), -1);
            var centre = new Point(tile.X + tile.Width / 2, tile.Y + tile.Height / 2);
            var leaf = new Size(tile.Width * 0.28, tile.Width * 0.11);
            for (var angle = 45; angle < 360; angle += 90)
            {
                var (s, c) = Math.SinCos(angle * Math.PI / 180);
                var at = centre + new Point((int)(c * tile.Width * 0.22), (int)(s * tile.Width * 0.22));
                Cv2.Ellipse(picture, at, leaf, angle, 0, 360, new Scalar(150 * glaze, 90 * glaze, 40 * glaze), -1, LineTypes.AntiAlias);
            }
            Cv2.Circle(picture, centre, (int)(tile.Width * 0.08), new Scalar(40, 160, 220), -1, LineTypes.AntiAlias);
        }
        Roughen(picture, seed, 0.05);
        return picture;
    }

    /// <summary>Multiplies the picture by fine fractal noise of about <paramref name="strength"/>: a rough surface, different everywhere.</summary>
    private static void Roughen(Mat picture, int seed, double strength)
    {
        using var field = NoiseField.Fractal(picture.Size(), seed + 57, octaves: 6, coarsest: 16, persistence: 0.8);
        using var factor = new Mat();
        field.ConvertTo(factor, MatType.CV_32FC1, 2 * strength, 1 - strength);
        using var factor3 = new Mat();
        Cv2.Merge([factor, factor, factor], factor3);
        using var value = new Mat();
        picture.ConvertTo(value, MatType.CV_32FC3);
        Cv2.Multiply(value, factor3, value);
        Cv2.GaussianBlur(value, value, new Size(0, 0), 0.7);
        value.ConvertTo(picture, MatType.CV_8UC3);
    }
}
