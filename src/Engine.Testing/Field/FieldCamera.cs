using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// An independent camera for test clips, built unlike <see cref="VirtualCamera"/>: every pixel of a 2× supersampled
/// frame is traced backwards through a distorting lens (<see cref="FieldLens"/>) onto the table plane and looked up in the
/// printed puzzle or the table (inverse mapping), the supersamples are averaged, and several instants of the
/// shutter time are averaged in linear light for motion blur. Then the lamp's glare on the glossy print, a hand,
/// vignetting, exposure and white balance, sensor noise and the camera's tone curve.
/// The truth is where the picture's outer corners appear in the frame (with the distortion), in pixel-centre
/// coordinates, and the share of the picture that is in the frame and not under the hand.
/// </summary>
public sealed class FieldCamera : IDisposable
{
    private const int Supersampling = 2;
    private const int MaxInstants = 8;
    /// <summary>Picture widths of table the table texture covers; beyond, it is mirrored.</summary>
    private const double TableSize = 6;
    private const double Gamma = 2.2;
    private const double WhitePoint = 1.5;

    /// <summary>8-bit values to linear light.</summary>
    private static readonly Mat Linear = Mat.FromPixelData(1, 256, MatType.CV_32FC1, Enumerable.Range(0, 256).Select(v => (float)Math.Pow(v / 255.0, Gamma)).ToArray());

    private readonly ImagePyramid print;
    private readonly ImagePyramid table;
    private readonly FieldLook look;
    private readonly double aspect;
    private readonly double focal;
    private readonly Mat vignetting;
    private readonly int seed;
    private readonly (double X, double Y)[]? rays; // null for a lens without distortion: then a ray is its supersample's place

    /// <param name="picture">The marker picture as the tracker knows it (its size defines the truth's corners).</param>
    public FieldCamera(Mat picture, Mat tableTexture, int width, int height, FieldLook? look = null, int seed = 1)
    {
        Width = width;
        Height = height;
        this.look = look ?? FieldLook.Default;
        this.seed = seed;
        aspect = picture.Height / (double)picture.Width;
        using var printed = FieldPrint.Make(picture, seed, this.look.Pieces);
        print = new ImagePyramid(printed);
        table = new ImagePyramid(tableTexture);
        focal = width / 2.0 / Math.Tan(this.look.FieldOfView * Math.PI / 360);
        vignetting = Vignetting(width, height, this.look.Vignetting);
        rays = Rays();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The frame at <paramref name="seconds"/> along <paramref name="path"/> (BGR, 8 bits) and the truth at the middle
    /// of its exposure; <paramref name="hand"/> says where a hand is, if any.
    /// </summary>
    public (Mat Frame, MarkerTruth Truth) Render(Func<double, FieldPose> path, Func<double, FieldHand?> hand, double seconds, long index)
    {
        var shutter = look.Shutter / 30;
        var before = Corners(path(seconds - shutter / 2));
        var after = Corners(path(seconds + shutter / 2));
        var travel = before.Zip(after, (a, b) => (a - b).Length()).Max();
        var instants = Math.Clamp((int)Math.Ceiling(travel / 1.5), 1, MaxInstants);

        using var light = new Mat(Height, Width, MatType.CV_32FC3, Scalar.All(0));
        using var glare = new Mat(Height, Width, MatType.CV_32FC1, Scalar.All(0));
        for (var i = 0; i < instants; i++)
        {
            var at = instants == 1 ? seconds : seconds - shutter / 2 + shutter * i / (instants - 1);
            var (instantLight, instantGlare) = Instant(path(at));
            using (instantLight)
            using (instantGlare)
            {
                Cv2.ScaleAdd(instantLight, 1.0 / instants, light, light);
                Cv2.ScaleAdd(instantGlare, 1.0 / instants, glare, glare);
            }
        }

        var pose = path(seconds);
        // The lamp is warm white; a glossy print throws it back almost unchanged.
        using (var glare3 = new Mat())
        {
            Cv2.Merge([glare, glare, glare], glare3);
            Cv2.Multiply(glare3, new Scalar(0.85, 0.95, 1.0), glare3);
            Cv2.ScaleAdd(glare3, look.Glare, light, light);
        }
        using var handMask = HandMask(hand(seconds));
        if (handMask != null) DrawHand(light, handMask);
        using (var shade = new Mat(vignetting, VignetteWindow(seconds))) Cv2.Multiply(light, shade, light);
        Expose(light, seconds);
        AddSensorNoise(light, index);
        var frame = ToneMap(light);
        return (frame, new MarkerTruth(Corners(pose), VisibleShare(pose, handMask)));
    }

    /// <summary>The picture's outer corners TL, TR, BR, BL in frame pixels (pixel-centre coordinates).</summary>
    public Vector2[] Corners(FieldPose pose)
    {
        var camera = Camera(pose);
        Vector2[] corners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        return corners.Select(c => Project(camera, c.X, c.Y * aspect) ?? new Vector2(float.NaN, float.NaN)).ToArray();
    }

    private readonly record struct View(double[] Rotation, double X, double Y, double Z);

    /// <summary>Camera axes (columns of a camera-to-table rotation) and position for a pose; table z points down into the table.</summary>
    private View Camera(FieldPose pose)
    {
        var distance = 1 / (pose.Span * 2 * Math.Tan(look.FieldOfView * Math.PI / 360));
        double Rad(double d) => d * Math.PI / 180;
        var (sa, ca) = Math.SinCos(Rad(pose.Azimuth));
        var (st, ct) = Math.SinCos(Rad(pose.Tilt));
        var (sr, cr) = Math.SinCos(Rad(pose.Roll));
        // Rz(azimuth) · Rx(tilt) · Rz(roll), row major.
        double[] az = [ca, -sa, 0, sa, ca, 0, 0, 0, 1];
        double[] tilt = [1, 0, 0, 0, ct, -st, 0, st, ct];
        double[] roll = [cr, -sr, 0, sr, cr, 0, 0, 0, 1];
        var r = Multiply(Multiply(az, tilt), roll);
        // The camera looks along its z axis (third column) at the target.
        return new View(r, pose.TargetX - distance * r[2], pose.TargetY - distance * r[5], -distance * r[8]);
    }

    private static double[] Multiply(double[] a, double[] b)
    {
        var m = new double[9];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            m[i * 3 + j] = a[i * 3] * b[j] + a[i * 3 + 1] * b[3 + j] + a[i * 3 + 2] * b[6 + j];
        return m;
    }

    /// <summary>Where the table point (x, y) shows in the frame, through the distorting lens; null behind the camera.</summary>
    private Vector2? Project(View v, double x, double y)
    {
        var (dx, dy, dz) = (x - v.X, y - v.Y, -v.Z);
        var r = v.Rotation;
        var cx = r[0] * dx + r[3] * dy + r[6] * dz;
        var cy = r[1] * dx + r[4] * dy + r[7] * dz;
        var cz = r[2] * dx + r[5] * dy + r[8] * dz;
        if (cz <= 1e-6) return null;
        var (sx, sy) = look.Lens.Seen(cx / cz, cy / cz);
        return new Vector2((float)(focal * sx + (Width - 1) / 2.0), (float)(focal * sy + (Height - 1) / 2.0));
    }

    /// <summary>Linear light of one instant at frame size, and the glare's strength where the print is.</summary>
    private unsafe (Mat Light, Mat Glare) Instant(FieldPose pose)
    {
        var v = Camera(pose);
        var w = Width * Supersampling;
        var h = Height * Supersampling;
        var printMapX = new Mat(h, w, MatType.CV_32FC1);
        var printMapY = new Mat(h, w, MatType.CV_32FC1);
        using var tableMapX = new Mat(h, w, MatType.CV_32FC1);
        using var tableMapY = new Mat(h, w, MatType.CV_32FC1);
        using var inside = new Mat(h, w, MatType.CV_8UC1);
        using var glare = new Mat(h, w, MatType.CV_32FC1);

        var printLevel = print.LevelFor(ProjectedScale(v, print[0].Width));
        var tableLevel = table.LevelFor(ProjectedScale(v, table[0].Width / TableSize));
        var printPixels = print[0].Width / Math.Pow(2, printLevel);
        var tablePixels = table[0].Width / TableSize / Math.Pow(2, tableLevel);
        var tableCentre = table[0].Width / Math.Pow(2, tableLevel) / 2;
        var specular = Specular(v);
        var glareRadius = 0.07;
        var r = v.Rotation;
        var (px, py, ix, iy, ins, gl) = (printMapX.Data, printMapY.Data, tableMapX.Data, tableMapY.Data, inside.Data, glare.Data);
        var rays = this.rays;
        var (centreX, centreY) = ((Width - 1) / 2.0, (Height - 1) / 2.0);
        Parallel.For(0, h, row =>
        {
            var offset = row * w;
            var printX = (float*)px + offset;
            var printY = (float*)py + offset;
            var tableX = (float*)ix + offset;
            var tableY = (float*)iy + offset;
            var inPrint = (byte*)ins + offset;
            var shine = (float*)gl + offset;
            for (var col = 0; col < w; col++)
            {
                var (rx, ry) = rays?[offset + col] ?? PinholeRay(col, row, centreX, centreY);
                // The ray in table coordinates, to where it meets the table (z = 0).
                var dx = r[0] * rx + r[1] * ry + r[2];
                var dy = r[3] * rx + r[4] * ry + r[5];
                var dz = r[6] * rx + r[7] * ry + r[8];
                var s = dz > 1e-9 ? -v.Z / dz : 1e6;
                var x = v.X + s * dx;
                var y = v.Y + s * dy;
                var u = (x + 0.5) * printPixels;
                var t = (y + aspect / 2) * printPixels;
                printX[col] = (float)(u - 0.5);
                printY[col] = (float)(t - 0.5);
                var within = u >= 0 && t >= 0 && u < printPixels && t < printPixels * aspect;
                inPrint[col] = within ? (byte)255 : (byte)0;
                tableX[col] = (float)(x * tablePixels + tableCentre - 0.5);
                tableY[col] = (float)(y * tablePixels + tableCentre - 0.5);
                var gx = x - specular.X;
                var gy = y - specular.Y;
                shine[col] = within ? (float)Math.Exp(-(gx * gx + gy * gy) / (2 * glareRadius * glareRadius)) : 0;
            }
        });

        using var colour = new Mat();
        Cv2.Remap(table[tableLevel], colour, tableMapX, tableMapY, InterpolationFlags.Linear, BorderTypes.Reflect101);
        using (var printed = new Mat())
        {
            Cv2.Remap(print[printLevel], printed, printMapX, printMapY, InterpolationFlags.Linear, BorderTypes.Replicate);
            printed.CopyTo(colour, inside);
        }
        printMapX.Dispose();
        printMapY.Dispose();
        // Supersamples and blur average light, not pixel values.
        using var linear = new Mat();
        Cv2.LUT(colour, Linear, linear);
        if (look.Defocus > 0) Cv2.GaussianBlur(linear, linear, new Size(0, 0), look.Defocus * Supersampling);
        var light = new Mat();
        Cv2.Resize(linear, light, new Size(Width, Height), 0, 0, InterpolationFlags.Area);
        var glareSmall = new Mat();
        Cv2.Resize(glare, glareSmall, new Size(Width, Height), 0, 0, InterpolationFlags.Area);
        return (light, glareSmall);
    }

    /// <summary>
    /// The line of sight of every supersample, as the ideal normalised point (x, y, 1) the lens shows there, worked
    /// out once for a distorting lens (its inverse is costly); null for one without distortion.
    /// </summary>
    private (double X, double Y)[]? Rays()
    {
        var lens = look.Lens;
        if (lens == FieldLens.None) return null;
        var (w, h) = (Width * Supersampling, Height * Supersampling);
        var (centreX, centreY) = ((Width - 1) / 2.0, (Height - 1) / 2.0);
        var rays = new (double X, double Y)[w * h];
        Parallel.For(0, h, row =>
        {
            for (var col = 0; col < w; col++)
            {
                var (nx, ny) = PinholeRay(col, row, centreX, centreY);
                rays[row * w + col] = lens.Ideal(nx, ny);
            }
        });
        return rays;
    }

    /// <summary>A supersample's centre in frame pixel-centre coordinates, normalised: its line of sight through a pinhole.</summary>
    private (double X, double Y) PinholeRay(int col, int row, double centreX, double centreY) =>
        (((col + 0.5) / Supersampling - 0.5 - centreX) / focal, ((row + 0.5) / Supersampling - 0.5 - centreY) / focal);

    /// <summary>Frame pixels per table unit near the middle of the frame, over <paramref name="pixelsPerUnit"/>: which pyramid level to sample.</summary>
    private double ProjectedScale(View v, double pixelsPerUnit)
    {
        var a = Project(v, 0, 0);
        var b = Project(v, 0.05, 0);
        var c = Project(v, 0, 0.05);
        if (a == null || b == null || c == null) return 1;
        var area = Math.Abs(Cross(b.Value - a.Value, c.Value - a.Value)) / (0.05 * 0.05);
        return Math.Sqrt(area) * Supersampling / pixelsPerUnit;
    }

    private static double Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Where a lamp above the table shows as a mirror image on the print: on the line from the lamp to the camera's reflection.</summary>
    private static (double X, double Y) Specular(View v)
    {
        var (lx, ly, lz) = (-0.6, -0.9, -2.2);
        var (mx, my, mz) = (v.X, v.Y, -v.Z);
        var s = -lz / (mz - lz);
        return (lx + s * (mx - lx), ly + s * (my - ly));
    }

    /// <summary>A hand's shape (palm and five fingers), soft-edged because it is too close to be in focus.</summary>
    private Mat? HandMask(FieldHand? hand)
    {
        if (hand is not { } h) return null;
        var mask = new Mat(Height, Width, MatType.CV_8UC1, Scalar.All(0));
        var unit = h.Size * Height;
        var (s, c) = Math.SinCos(h.Angle * Math.PI / 180);
        Point2f At(double along, double across) =>
            new((float)(h.X * Height + across * unit * c + along * unit * s), (float)(h.Y * Height + across * unit * s - along * unit * c));
        void Blob(double along, double across, double length, double width, double lean)
        {
            var centre = At(along, across);
            Cv2.Ellipse(mask, new RotatedRect(centre, new Size2f(width * unit, length * unit), (float)(h.Angle + lean)), Scalar.All(255), -1, LineTypes.AntiAlias);
        }
        Blob(0, 0, 0.55, 0.5, 0);
        Blob(-0.45, 0, 0.6, 0.35, 0);
        Blob(0.45, -0.17, 0.42, 0.1, -6);
        Blob(0.5, -0.05, 0.48, 0.1, -2);
        Blob(0.48, 0.07, 0.46, 0.1, 2);
        Blob(0.4, 0.18, 0.36, 0.09, 8);
        Blob(0.1, -0.3, 0.38, 0.11, -50);
        Cv2.GaussianBlur(mask, mask, new Size(0, 0), 2.5);
        return mask;
    }

    private static void DrawHand(Mat light, Mat handMask)
    {
        using var weight = new Mat();
        handMask.ConvertTo(weight, MatType.CV_32FC1, 1 / 255.0);
        using var weight3 = new Mat();
        Cv2.Merge([weight, weight, weight], weight3);
        using var skin = new Mat(light.Size(), MatType.CV_32FC3, new Scalar(0.09, 0.14, 0.33));
        using var keep = new Mat();
        Cv2.Subtract(Scalar.All(1), weight3, keep);
        Cv2.Multiply(light, keep, light);
        Cv2.Multiply(skin, weight3, skin);
        Cv2.Add(light, skin, light);
    }

    /// <summary>
    /// The darkening around a centre, over twice the frame's width and height so that a frame-sized window of it can
    /// move (<see cref="VignetteWindow"/>); never quite black.
    /// </summary>
    private static Mat Vignetting(int width, int height, double strength)
    {
        var field = new Mat(2 * height, 2 * width, MatType.CV_32FC3);
        var half = Math.Sqrt(width * width + height * height) / 2;
        var row = new float[2 * width * 3];
        for (var y = 0; y < 2 * height; y++)
        {
            for (var x = 0; x < 2 * width; x++)
            {
                var r2 = ((x - width) * (x - width) + (y - height) * (y - height)) / (half * half);
                var g = (float)Math.Max(0.04, 1 - strength * r2 * (0.6 + 0.4 * r2));
                row[3 * x] = row[3 * x + 1] = row[3 * x + 2] = g;
            }
            System.Runtime.InteropServices.Marshal.Copy(row, 0, field.Ptr(y), row.Length);
        }
        return field;
    }

    /// <summary>
    /// The part of the vignetting field over the frame at <paramref name="t"/>: centred, or, with a sway, drifting
    /// slowly across the frame, as the shade of a lamp, a head or a window frame moves over the table.
    /// </summary>
    private Rect VignetteWindow(double t)
    {
        var sway = look.VignetteSway;
        var phase = seed * 1.9;
        var dx = sway * Math.Sin(2 * Math.PI * t / 3.1 + phase);
        var dy = 0.7 * sway * Math.Sin(2 * Math.PI * t / 2.3 + 1.3 * phase);
        var x = (int)Math.Round(Width / 2.0 * (1 - Math.Clamp(dx, -1, 1)));
        var y = (int)Math.Round(Height / 2.0 * (1 - Math.Clamp(dy, -1, 1)));
        return new Rect(x, y, Width, Height);
    }

    /// <summary>Auto-exposure and white balance: slow drifts, and a quick step now and then that the camera then corrects.</summary>
    private void Expose(Mat light, double t)
    {
        var e = look.Exposure;
        var phase = seed * 0.7;
        var step = 0.0;
        for (var at = 0.9 + seed % 3 * 0.3; at < t; at += 1.7) step = (Math.Sin(at * 5.1 + phase) > 0 ? 0.35 : -0.3) * Math.Exp(-(t - at) / 0.35);
        var gain = 1.3 * (1 + e * (0.15 * Math.Sin(t * 1.3 + phase) + step));
        var warm = e * (0.07 * Math.Sin(t * 0.8 + phase + 1) + 0.5 * step * 0.2);
        Cv2.Multiply(light, new Scalar(gain * (1 - warm), gain, gain * (1 + warm)), light);
    }

    /// <summary>Shot noise grows with the light, read noise does not; neighbouring pixels share some of it (demosaicing).</summary>
    private void AddSensorNoise(Mat light, long index)
    {
        if (look.Noise <= 0) return;
        using var spread = new Mat();
        Cv2.Max(light, Scalar.All(0), spread);
        Cv2.Sqrt(spread, spread);
        using var noise = new Mat(light.Size(), MatType.CV_32FC3);
        new RNG((ulong)(seed * 7_919 + index * 104_729 + 1)).Fill(noise, DistributionType.Normal, Scalar.All(0), Scalar.All(1));
        Cv2.GaussianBlur(noise, noise, new Size(0, 0), 0.5);
        using var shot = new Mat();
        Cv2.Multiply(noise, spread, shot, 0.03 * look.Noise);
        Cv2.Add(light, shot, light);
        Cv2.ScaleAdd(noise, 0.004 * look.Noise, light, light);
    }

    /// <summary>The camera's tone curve: a soft shoulder (white at 1.5) so glare saturates gently, then gamma, then 8 bits.</summary>
    private static Mat ToneMap(Mat light)
    {
        using var clipped = new Mat();
        Cv2.Max(light, Scalar.All(0), clipped);
        using var lifted = new Mat();
        clipped.ConvertTo(lifted, -1, 1 / (WhitePoint * WhitePoint), 1);
        using var below = new Mat();
        Cv2.Add(clipped, Scalar.All(1), below);
        using var curve = new Mat();
        Cv2.Multiply(clipped, lifted, curve);
        Cv2.Divide(curve, below, curve);
        Cv2.Pow(curve, 1 / Gamma, curve);
        var frame = new Mat();
        curve.ConvertTo(frame, MatType.CV_8UC3, 255);
        return frame;
    }

    /// <summary>The share of a grid over the picture that lands inside the frame and not under the hand.</summary>
    private double VisibleShare(FieldPose pose, Mat? handMask)
    {
        var v = Camera(pose);
        const int columns = 32;
        var rows = Math.Max(2, (int)Math.Round(columns * aspect));
        var seen = 0;
        for (var j = 0; j < rows; j++)
        for (var i = 0; i < columns; i++)
        {
            if (Project(v, (i + 0.5) / columns - 0.5, ((j + 0.5) / rows - 0.5) * aspect) is not { } p) continue;
            var (x, y) = ((int)Math.Round(p.X), (int)Math.Round(p.Y));
            if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
            if (handMask != null && handMask.At<byte>(y, x) >= 128) continue;
            seen++;
        }
        return seen / (double)(columns * rows);
    }

    public void Dispose()
    {
        print.Dispose();
        table.Dispose();
        vignetting.Dispose();
    }
}
