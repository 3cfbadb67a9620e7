/*
 * Checks the lens model in pixels against OpenCV's projection, then checks that it survives a
 * change of frame size and is carried over from settings. Distort takes an ideal pinhole position
 * to where the lens shows it, and Undistort must bring it back.
 */
using System.Numerics;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Tests.Ar;

public class LensDistortionTests
{
    public static TheoryData<double, double, double, double> Lenses => new()
    {
        // k1, k2, p1, p2
        { -0.1, 0, 0, 0 },
        { -0.08, 0.02, 0.001, -0.0015 },
        { 0.12, -0.03, -0.002, 0.001 },
    };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void PointsLandWhereOpenCvsProjectionPutsThemAndComeBack(double k1, double k2, double p1, double p2)
    {
        var camera = new CameraIntrinsics(530, 525, 322, 236, 640, 480) { Distortion = new LensDistortion(k1, k2, p1, p2) };
        Vector2[] ideal = [new(0, 0), new(639, 0), new(639, 479), new(0, 479), new(322, 236), new(100, 400), new(600, 30)];
        // Each pixel becomes a ray at depth 1, so that projecting it with zero rotation and
        // translation returns the same pixel plus the lens's effect. For k1 = -0.1 alone, (0, 0)
        // has a squared radius of about 0.571, is scaled by 0.943 and is seen near (18.4, 13.5);
        // (322, 236) is the centre and stays put.
        var points = ideal.Select(p => new Point3f((float)((p.X - camera.Cx) / camera.Fx), (float)((p.Y - camera.Cy) / camera.Fy), 1)).ToArray();
        Cv2.ProjectPoints(points, new double[3], new double[3], camera.ToMatrix(), new[] { k1, k2, p1, p2 }, out var seenByOpenCv, out _);

        for (var i = 0; i < ideal.Length; i++)
        {
            var seen = camera.Distort(ideal[i]);
            Assert.True(Vector2.Distance(seen, new Vector2((float)seenByOpenCv[i].X, (float)seenByOpenCv[i].Y)) < 1e-3, $"{ideal[i]} seen at {seen}, OpenCV {seenByOpenCv[i]}");
            Assert.True(Vector2.Distance(ideal[i], camera.Undistort(seen)) < 1e-3, $"{ideal[i]} came back as {camera.Undistort(seen)}");
        }
    }

    [Fact]
    public void ScalingTheFrameKeepsTheLensAndNoDistortionLeavesPointsAlone()
    {
        var lens = new LensDistortion(-0.1, 0.01);
        var camera = CameraIntrinsics.FromFieldOfView(1280, 960) with { Distortion = lens };
        var half = camera.ScaledTo(640, 480);
        Assert.Equal(lens, half.Distortion);
        // The same spot of the scene, in both frame sizes.
        var seen = camera.Distort(new Vector2(100.5f, 50.5f));
        // Pixel centres sit on whole numbers, so halving a frame maps x to (x + 0.5) / 2 - 0.5:
        // 100.5 becomes 50 and 50.5 becomes 25. Plain halving would compare spots a quarter pixel
        // apart.
        var seenHalf = half.Distort(new Vector2(50, 25));
        Assert.True(Vector2.Distance(seenHalf, (seen + new Vector2(0.5f)) / 2 - new Vector2(0.5f)) < 1e-3, $"{seen} / {seenHalf}");

        var pinhole = CameraIntrinsics.FromFieldOfView(640, 480);
        // Exact equality is asked here, with no tolerance: without distortion a point must not
        // pick up even rounding error.
        Assert.Equal(new Vector2(3, 470), pinhole.Distort(new Vector2(3, 470)));
        Assert.Equal(new Vector2(3, 470), pinhole.Undistort(new Vector2(3, 470)));
    }

    [Fact]
    public void SettingsMeasuredOnOneFrameSizeServeAnotherAndCarryTheLens()
    {
        var settings = new IntrinsicsSettings(500, 505, 318, 242, K1: -0.09, K2: 0.01, P1: 0.001, P2: -0.002, Width: 640, Height: 480);

        var same = settings.Resolve(640, 480);
        var doubled = settings.Resolve(1280, 960);
        // With neither focal lengths nor a measured size given, the 64 degree view alone must set
        // the focal length for the requested frame, and the lens still comes along.
        var byView = new IntrinsicsSettings(FieldOfView: 64, K1: -0.1).Resolve(640, 480);

        Assert.Equal(new CameraIntrinsics(500, 505, 318, 242, 640, 480) { Distortion = new LensDistortion(-0.09, 0.01, 0.001, -0.002) }, same);
        Assert.Equal(same.ScaledTo(1280, 960), doubled);
        Assert.Equal(1000, doubled.Fx, 9);
        Assert.Equal(new LensDistortion(-0.1), byView.Distortion);
        Assert.Equal(CameraIntrinsics.FromFieldOfView(640, 480, 64).Fx, byView.Fx, 9);
    }
}
