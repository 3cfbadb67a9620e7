using OpenCvSharp;

namespace Engine.Ar;

/// <summary>A picture and its halvings down to a small size; level n is 2^n times smaller.</summary>
internal sealed class ImagePyramid : IDisposable
{
    private readonly List<Mat> levels = new();
    private readonly List<int> widths = new();

    public ImagePyramid(Mat image, int smallestSide = 32)
    {
        levels.Add(image.Clone());
        widths.Add(image.Width);
        var side = Math.Min(image.Width, image.Height);
        while (side / 2 >= smallestSide)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
            widths.Add(next.Width);
            side = Math.Min(next.Width, next.Height);
        }
    }

    public int Count => levels.Count;

    public Mat this[int level] => levels[level];

    public int WidthAt(int level) => widths[level];

    /// <summary>The level whose pixels best match a drawing at <paramref name="scale"/> times the full size.</summary>
    public int LevelFor(double scale) =>
        scale >= 1 || scale <= 0 ? 0 : Math.Clamp((int)Math.Floor(Math.Log2(1 / scale)), 0, levels.Count - 1);

    public void Dispose()
    {
        foreach (var level in levels) level.Dispose();
        levels.Clear();
    }
}
