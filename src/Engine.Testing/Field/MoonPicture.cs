/*
 * Builds the moon in two layers that are multiplied at the end. The first is coloured noise with
 * craters painted over it, then blurred; the second is a brightness map that dims the disc towards
 * its rim and is zero beyond it. Craters need no clipping at the rim, because the map blacks out
 * what lies outside.
 */
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// A full moon on a black sky: a large grey disc of low contrast, mottled maria and soft craters, darker towards
/// its rim. Its detail is faint and it leaves the picture's corners empty.
/// </summary>
public static class MoonPicture
{
    public static Mat Create(int width, int height, int seed)
    {
        var random = new Random(seed);
        var unit = Math.Min(width, height);
        var centre = new Point(width / 2 + random.Next(-unit / 20, unit / 20), height / 2 + random.Next(-unit / 20, unit / 20));
        // With the centre shifted by at most a twentieth of the shorter side, 0.45 + 0.05 keeps
        // the disc inside the frame.
        var radius = unit * 0.45;
        using var field = NoiseField.Fractal(new Size(width, height), seed, octaves: 5, coarsest: 3);
        using var surface = NoiseField.Colorize(field, new Scalar(120, 122, 125), new Scalar(175, 178, 180));
        for (var i = 0; i < 70; i++)
        {
            var angle = random.NextDouble() * 2 * Math.PI;
            // The square root spreads craters evenly over the area; a plain draw would crowd them
            // at the centre.
            var at = Math.Sqrt(random.NextDouble()) * radius * 0.95;
            var crater = new Point(centre.X + (int)(at * Math.Cos(angle)), centre.Y + (int)(at * Math.Sin(angle)));
            // Cubing favours small craters: a draw of 0.5 gives 0.013 of the shorter side, against
            // a limit of 0.048.
            var size = (int)(unit * (0.008 + 0.04 * Math.Pow(random.NextDouble(), 3)));
            var shade = random.Next(-22, 12);
            Cv2.Circle(surface, crater, size, new Scalar(140 + shade, 142 + shade, 145 + shade), -1, LineTypes.AntiAlias);
            Cv2.Ellipse(surface, crater, new Size(size, size), 30, 180, 360, new Scalar(185, 187, 190), Math.Max(1, size / 6), LineTypes.AntiAlias);
        }
        using var soft = new Mat();
        Cv2.GaussianBlur(surface, soft, new Size(0, 0), unit / 400.0);
        // Darker towards the rim (limb darkening), black outside it.
        using var light = new Mat(height, width, MatType.CV_32FC1);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var r = Math.Sqrt((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y)) / radius;
            // Falls from 1 at the centre through 0.82 at r = 0.8 to 0.55 just inside the rim;
            // testing r first keeps the root's argument positive.
            light.At<float>(y, x) = r >= 1 ? 0 : (float)(0.55 + 0.45 * Math.Sqrt(1 - r * r));
        }
        using var edge = new Mat();
        Cv2.GaussianBlur(light, edge, new Size(0, 0), 1.2);
        using var light3 = new Mat();
        Cv2.Merge([edge, edge, edge], light3);
        using var surfaceF = new Mat();
        soft.ConvertTo(surfaceF, MatType.CV_32FC3);
        Cv2.Multiply(surfaceF, light3, surfaceF);
        var picture = new Mat();
        // Adding 8 lifts the sky from pure black to a very dark grey.
        surfaceF.ConvertTo(picture, MatType.CV_8UC3, 1, 8);
        return picture;
    }
}
