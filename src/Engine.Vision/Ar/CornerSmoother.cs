using System.Numerics;

namespace Engine.Ar;

/// <summary>One-Euro filters on the eight corner coordinates of a tracked picture.</summary>
internal sealed class CornerSmoother
{
    /// <summary>
    /// Pixels a smoothed coordinate may trail the measured one. Smoothing is there for the measurement's jitter,
    /// well under this; at a quick turn of the camera the filter's speed estimate lags, and the picture it draws
    /// would trail the print by many pixels.
    /// </summary>
    public const double MaxLag = 2;

    private readonly OneEuroFilter[] filters;

    public CornerSmoother(double minCutoff, double beta) =>
        filters = Enumerable.Range(0, 8).Select(_ => new OneEuroFilter(minCutoff, beta, maxLag: MaxLag)).ToArray();

    public Vector2[] Smooth(Vector2[] corners, double dt)
    {
        var result = new Vector2[4];
        // Corner i uses filters 2i for x and 2i + 1 for y, so corner 3 takes 6 and 7.
        for (var i = 0; i < 4; i++)
            result[i] = new Vector2((float)filters[2 * i].Filter(corners[i].X, dt), (float)filters[2 * i + 1].Filter(corners[i].Y, dt));
        return result;
    }

    public void Reset()
    {
        foreach (var filter in filters) filter.Reset();
    }
}
