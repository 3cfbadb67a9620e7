using System.Numerics;

namespace Engine.Ar;

/// <summary>
/// The 3D pose of a flat picture from its four corners and the camera intrinsics: read off the
/// corners' homography (the plane's axes and origin seen through the camera), then polished by
/// Gauss-Newton steps on the corners' reprojection error, so the picture's corners land back on the
/// located ones, which drawing on the picture relies on. In a close-up the corners lie far outside the frame and
/// what is drawn must sit on the part in view: the steps then reduce the error there instead.
/// </summary>
internal static class PoseSolver
{
    private const int PolishRounds = 6;
    /// <summary>A step that moves the pose less than this (radians, picture widths) has converged.</summary>
    private const double Settled = 1e-9;

    /// <param name="frame">The frame's size; with it, a close-up is fitted where it is in view.</param>
    public static MarkerPose? Solve(Vector2[] corners, int pictureWidth, int pictureHeight, CameraIntrinsics intrinsics, (int Width, int Height)? frame = null)
    {
        var half = 0.5 * pictureHeight / pictureWidth;
        Vector3[] model = [new(-0.5f, (float)half, 0), new(0.5f, (float)half, 0), new(0.5f, (float)-half, 0), new(-0.5f, (float)-half, 0)];
        var start = FromHomography(corners, model, intrinsics);
        if (start == null) return null;
        var (rotation, translation) = start.Value;
        var (seen, points) = frame is { } f && QuadCheck.CloseUp(corners, f.Width, f.Height) ? InView(corners, model, half, f.Width, f.Height) : (corners, model);
        for (var round = 0; round < PolishRounds; round++)
        {
            var step = GaussNewtonStep(seen, points, rotation, translation, intrinsics);
            if (step == null) break;
            var (turn, shift) = step.Value;
            rotation = Homographies.Multiply(Rotation(turn), rotation);
            translation += shift;
            if (turn.Length() + shift.Length() < Settled) break;
        }
        if (!(translation.Z > 0)) return null;
        var r = rotation;
        var t = translation;
        // Row-vector convention: p_camera = p_marker × M, so M holds Rᵀ with the translation in its last row.
        return new MarkerPose(new Matrix4x4(
            (float)r[0, 0], (float)r[1, 0], (float)r[2, 0], 0,
            (float)r[0, 1], (float)r[1, 1], (float)r[2, 1], 0,
            (float)r[0, 2], (float)r[1, 2], (float)r[2, 2], 0,
            (float)t.X, (float)t.Y, (float)t.Z, 1));
    }

    /// <summary>
    /// The picture's points under a 3×3 grid over the frame (those beyond its edge moved onto it), where the corners'
    /// mapping puts them in the frame, and on the picture's plane.
    /// </summary>
    private static (Vector2[] Seen, Vector3[] Points) InView(Vector2[] corners, Vector3[] model, double half, int width, int height)
    {
        var toFrame = Homographies.FromCorners(model.Select(m => new Vector2(m.X, m.Y)).ToArray(), corners);
        var toPlane = Homographies.Invert(toFrame);
        var seen = new List<Vector2>();
        var points = new List<Vector3>();
        for (var i = 0; i <= 2; i++)
        for (var j = 0; j <= 2; j++)
        {
            var p = Homographies.Apply(toPlane, width * i / 2.0, height * j / 2.0);
            var (x, y) = (Math.Clamp(p.X, -0.5, 0.5), Math.Clamp(p.Y, -half, half));
            points.Add(new Vector3((float)x, (float)y, 0));
            seen.Add(Homographies.Apply(toFrame, x, y));
        }
        return (seen.ToArray(), points.ToArray());
    }

    /// <summary>
    /// K⁻¹·H = λ[r1 r2 t] for the homography H from the picture plane to the image; the two axes are made
    /// orthonormal by spreading their error evenly, the third is their cross product.
    /// </summary>
    private static (double[,] Rotation, Vector3D Translation)? FromHomography(Vector2[] corners, Vector3[] model, CameraIntrinsics k)
    {
        var h = Homographies.FromCorners(model.Select(m => new Vector2(m.X, m.Y)).ToArray(), corners);
        Vector3D Column(int j) => new((h[0, j] - k.Cx * h[2, j]) / k.Fx, (h[1, j] - k.Cy * h[2, j]) / k.Fy, h[2, j]);
        var (a, b, c) = (Column(0), Column(1), Column(2));
        var scale = 2 / (a.Length() + b.Length());
        if (!double.IsFinite(scale)) return null;
        if (c.Z < 0) scale = -scale;
        a *= scale;
        b *= scale;
        var sum = (a + b).Normalized();
        var difference = (a - b).Normalized();
        var x = (sum + difference) * Math.Sqrt(0.5);
        var y = (sum - difference) * Math.Sqrt(0.5);
        var z = x.Cross(y);
        return (new[,] { { x.X, y.X, z.X }, { x.Y, y.Y, z.Y }, { x.Z, y.Z, z.Z } }, c * scale);
    }

    /// <summary>
    /// The turn (applied on the camera side) and shift that best reduce the reprojection error, to first order;
    /// null when the corners do not pin the pose down.
    /// </summary>
    private static (Vector3D Turn, Vector3D Shift)? GaussNewtonStep(Vector2[] corners, Vector3[] model, double[,] rotation, Vector3D translation, CameraIntrinsics k)
    {
        var normal = new double[6, 6];
        var rhs = new double[6];
        for (var i = 0; i < model.Length; i++)
        {
            var m = model[i];
            var turned = new Vector3D(
                rotation[0, 0] * m.X + rotation[0, 1] * m.Y + rotation[0, 2] * m.Z,
                rotation[1, 0] * m.X + rotation[1, 1] * m.Y + rotation[1, 2] * m.Z,
                rotation[2, 0] * m.X + rotation[2, 1] * m.Y + rotation[2, 2] * m.Z);
            var p = turned + translation;
            if (p.Z <= 1e-9) return null;
            var u = k.Fx * p.X / p.Z + k.Cx;
            var v = k.Fy * p.Y / p.Z + k.Cy;
            // d(camera point)/d(turn) = −[turned]×, d/d(shift) = identity; chained with the projection's derivative.
            var (du, dv) = (new Vector3D(k.Fx / p.Z, 0, -k.Fx * p.X / (p.Z * p.Z)), new Vector3D(0, k.Fy / p.Z, -k.Fy * p.Y / (p.Z * p.Z)));
            var turnU = turned.Cross(du);
            var turnV = turned.Cross(dv);
            DenseSolver.Accumulate(normal, rhs, [turnU.X, turnU.Y, turnU.Z, du.X, du.Y, du.Z], corners[i].X - u);
            DenseSolver.Accumulate(normal, rhs, [turnV.X, turnV.Y, turnV.Z, dv.X, dv.Y, dv.Z], corners[i].Y - v);
        }
        if (!DenseSolver.Solve(normal, rhs)) return null;
        return (new Vector3D(rhs[0], rhs[1], rhs[2]), new Vector3D(rhs[3], rhs[4], rhs[5]));
    }

    /// <summary>The rotation by |w| radians about w (Rodrigues).</summary>
    private static double[,] Rotation(Vector3D w)
    {
        var angle = w.Length();
        if (angle < 1e-15) return new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        var (x, y, z) = (w.X / angle, w.Y / angle, w.Z / angle);
        var (s, c) = Math.SinCos(angle);
        var t = 1 - c;
        return new[,]
        {
            { c + t * x * x, t * x * y - s * z, t * x * z + s * y },
            { t * x * y + s * z, c + t * y * y, t * y * z - s * x },
            { t * x * z - s * y, t * y * z + s * x, c + t * z * z },
        };
    }

    /// <summary>A 3-vector in doubles: poses of distant pictures need more precision than floats give.</summary>
    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator +(Vector3D a, Vector3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vector3D operator -(Vector3D a, Vector3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3D operator *(Vector3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public double Length() => Math.Sqrt(X * X + Y * Y + Z * Z);
        public Vector3D Normalized() => this * (1 / Length());
        public Vector3D Cross(Vector3D b) => new(Y * b.Z - Z * b.Y, Z * b.X - X * b.Z, X * b.Y - Y * b.X);
    }
}
