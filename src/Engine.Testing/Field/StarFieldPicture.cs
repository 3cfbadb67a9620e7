using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// A dark star field: a few hundred small soft stars of a few sizes on a nearly black sky with a faint glow.
/// Points alike, far apart, and nothing between them.
/// </summary>
public static class StarFieldPicture
{
    public static Mat Create(int width, int height, int seed)
    {
        var random = new Random(seed);
        var unit = Math.Min(width, height);
        using var sky = new Mat(height, width, MatType.CV_8UC3, new Scalar(22, 12, 10));
        Cv2.Ellipse(sky, new Point(width * 0.6, height * 0.4), new Size(width * 0.35, height * 0.12), -25, 0, 360, new Scalar(45, 28, 30), -1, LineTypes.AntiAlias);
        using var glow = new Mat();
        Cv2.GaussianBlur(sky, glow, new Size(0, 0), unit / 12.0);
        for (var i = 0; i < 260; i++)
        {
            var at = new Point(random.Next(width), random.Next(height));
            var size = random.NextDouble() < 0.9 ? 1 : random.Next(2, Math.Max(3, unit / 150));
            var light = random.Next(150, 256);
            var tint = random.Next(-30, 30);
            Cv2.Circle(glow, at, size, new Scalar(Math.Clamp(light + tint, 0, 255), light, Math.Clamp(light - tint, 0, 255)), -1, LineTypes.AntiAlias);
        }
        var picture = new Mat();
        Cv2.GaussianBlur(glow, picture, new Size(0, 0), 0.8);
        return picture;
    }
}
