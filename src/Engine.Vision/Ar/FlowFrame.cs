using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A work frame kept for flow: flow goes into it in its own frame and out of it in the next. Flow runs
/// only on the part of both frames around the points followed, so a small marker costs little.
/// </summary>
internal sealed class FlowFrame : IDisposable
{
    private const int Window = 11;
    private const int MaxLevel = 2;
    /// <summary>
    /// The coarsest level of a deep search: there a repeating pattern of up to a few tens of pixels has blurred away,
    /// and the outline of its picture and the table around it tell how far it moved.
    /// </summary>
    private const int DeepLevel = 4;
    private readonly Mat work;

    public FlowFrame(Mat work, double workScale)
    {
        this.work = work.Clone();
        WorkScale = workScale;
    }

    /// <summary>The work frame and its halvings (Gaussian pyramid), each made when first asked for.</summary>
    private readonly List<Mat> levels = new();

    /// <summary>The work frame halved <paramref name="level"/> times.</summary>
    public Mat Level(int level)
    {
        if (levels.Count == 0) levels.Add(work);
        while (levels.Count <= level)
        {
            var halved = new Mat();
            Cv2.PyrDown(levels[^1], halved);
            levels.Add(halved);
        }
        return levels[level];
    }

    /// <summary>The scale of the work frame this was made from, to full-frame pixels.</summary>
    public double WorkScale { get; }

    /// <summary>
    /// Where the full-frame points <paramref name="from"/> of this frame went in <paramref name="next"/>, the search
    /// starting at <paramref name="guesses"/>; null for points that were lost. With <paramref name="deep"/>, the search
    /// starts <see cref="DeepLevel"/> halvings down.
    /// </summary>
    public Point2f?[] Flow(FlowFrame next, Point2f[] from, Point2f[] guesses, bool deep = false)
    {
        var maxLevel = deep ? DeepLevel : MaxLevel;
        var margin = Window << maxLevel;
        var scale = (float)WorkScale;
        var all = from.Concat(guesses).Select(p => new Point2f(p.X * scale, p.Y * scale)).ToArray();
        // Room around the points: the coarsest level's window must still see picture.
        var x0 = Math.Max(0, (int)all.Min(p => p.X) - margin);
        var y0 = Math.Max(0, (int)all.Min(p => p.Y) - margin);
        var x1 = Math.Min(work.Width, (int)all.Max(p => p.X) + margin);
        var y1 = Math.Min(work.Height, (int)all.Max(p => p.Y) + margin);
        if (x1 - x0 < Window || y1 - y0 < Window) return new Point2f?[from.Length];
        var area = new Rect(x0, y0, x1 - x0, y1 - y0);
        var start = all.Take(from.Length).Select(p => new Point2f(p.X - x0, p.Y - y0)).ToArray();
        var landed = all.Skip(from.Length).Select(p => new Point2f(p.X - x0, p.Y - y0)).ToArray();
        using var before = new Mat(work, area);
        using var after = new Mat(next.work, area);
        Cv2.CalcOpticalFlowPyrLK(before, after, start, ref landed, out var found, out _, new Size(Window, Window), maxLevel,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 10, 0.1), OpticalFlowFlags.UseInitialFlow);
        return landed.Select((p, i) => found[i] == 0 ? (Point2f?)null : new Point2f((p.X + x0) / scale, (p.Y + y0) / scale)).ToArray();
    }

    public void Dispose()
    {
        foreach (var level in levels.Skip(1)) level.Dispose();
        work.Dispose();
    }
}
