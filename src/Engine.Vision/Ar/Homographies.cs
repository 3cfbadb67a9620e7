using System.Numerics;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Small helpers for 3×3 plane-to-plane mappings held as double[3, 3].</summary>
internal static class Homographies
{
    public static double[,] Multiply(double[,] a, double[,] b)
    {
        var result = new double[3, 3];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            result[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j];
        return result;
    }

    /// <summary>The inverse mapping (adjugate; homographies are defined up to scale, so the determinant is left out).</summary>
    public static double[,] Invert(double[,] m) => new[,]
    {
        { m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1], m[0, 2] * m[2, 1] - m[0, 1] * m[2, 2], m[0, 1] * m[1, 2] - m[0, 2] * m[1, 1] },
        { m[1, 2] * m[2, 0] - m[1, 0] * m[2, 2], m[0, 0] * m[2, 2] - m[0, 2] * m[2, 0], m[0, 2] * m[1, 0] - m[0, 0] * m[1, 2] },
        { m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0], m[0, 1] * m[2, 0] - m[0, 0] * m[2, 1], m[0, 0] * m[1, 1] - m[0, 1] * m[1, 0] },
    };

    public static double[,] Scale(double s) => new[,] { { s, 0, 0 }, { 0, s, 0 }, { 0, 0, 1 } };

    public static double[,] Shift(double x, double y) => new[,] { { 1, 0, x }, { 0, 1, y }, { 0, 0, 1 } };

    /// <summary>The inverse of a mapping that only scales (both axes alike) and shifts.</summary>
    public static double[,] InvertScaleShift(double[,] m)
    {
        var s = m[0, 0];
        return new[,] { { 1 / s, 0, -m[0, 2] / s }, { 0, 1 / s, -m[1, 2] / s }, { 0, 0, 1 } };
    }

    public static Vector2 Apply(double[,] h, double x, double y)
    {
        var w = h[2, 0] * x + h[2, 1] * y + h[2, 2];
        return new Vector2((float)((h[0, 0] * x + h[0, 1] * y + h[0, 2]) / w), (float)((h[1, 0] * x + h[1, 1] * y + h[1, 2]) / w));
    }

    /// <summary>Where the corners of a <paramref name="width"/>×<paramref name="height"/> picture land: TL, TR, BR, BL.</summary>
    public static Vector2[] Corners(double[,] h, int width, int height) =>
        [Apply(h, 0, 0), Apply(h, width, 0), Apply(h, width, height), Apply(h, 0, height)];

    /// <summary>How far apart two mappings put the corners of a <paramref name="width"/>×<paramref name="height"/> picture at most.</summary>
    public static double CornersApart(double[,] a, double[,] b, int width, int height) =>
        Corners(a, width, height).Zip(Corners(b, width, height), (p, q) => (p - q).Length()).Max();

    /// <summary>How much the mapping enlarges around (x, y): the geometric mean of both axes.</summary>
    public static double ScaleAt(double[,] h, double x, double y)
    {
        var o = Apply(h, x, y);
        var dx = Apply(h, x + 1, y) - o;
        var dy = Apply(h, x, y + 1) - o;
        return Math.Sqrt(Math.Abs(dx.X * dy.Y - dx.Y * dy.X));
    }

    /// <summary>The direction across an edge with picture normal <paramref name="normal"/> at <paramref name="p"/>, once mapped by <paramref name="h"/>.</summary>
    public static Vector2 AcrossEdge(double[,] h, Point2f p, Vector2 normal)
    {
        // Normals map by the inverse transpose of the local linear part.
        var o = Apply(h, p.X, p.Y);
        var dx = Apply(h, p.X + 1, p.Y) - o;
        var dy = Apply(h, p.X, p.Y + 1) - o;
        var mapped = new Vector2(dy.Y * normal.X - dx.Y * normal.Y, -dy.X * normal.X + dx.X * normal.Y);
        return mapped == Vector2.Zero ? new Vector2(normal.X, normal.Y) : Vector2.Normalize(mapped);
    }

    public static double[,] FromMat(Mat m)
    {
        var result = new double[3, 3];
        using var d = new Mat();
        m.ConvertTo(d, MatType.CV_64FC1);
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            result[i, j] = d.At<double>(i, j);
        return result;
    }

    /// <summary>A 2×3 affine mapping (as OpenCV's estimators give it) as a homography.</summary>
    public static double[,] FromAffine(Mat affine)
    {
        affine.GetArray(out double[] a);
        return new[,] { { a[0], a[1], a[2] }, { a[3], a[4], a[5] }, { 0, 0, 1 } };
    }

    public static Mat ToMat(double[,] h, MatType type)
    {
        using var d = Mat.FromArray(h);
        var result = new Mat();
        d.ConvertTo(result, type);
        return result;
    }

    /// <summary>The mapping taking the four <paramref name="from"/> points onto the four <paramref name="to"/> points.</summary>
    public static double[,] FromCorners(Vector2[] from, Vector2[] to)
    {
        using var h = Cv2.GetPerspectiveTransform(from.Select(p => new Point2f(p.X, p.Y)), to.Select(p => new Point2f(p.X, p.Y)));
        return FromMat(h);
    }

    public static double[] RowMajor(double[,] h)
    {
        var w = h[2, 2];
        return [h[0, 0] / w, h[0, 1] / w, h[0, 2] / w, h[1, 0] / w, h[1, 1] / w, h[1, 2] / w, h[2, 0] / w, h[2, 1] / w, 1];
    }
}
