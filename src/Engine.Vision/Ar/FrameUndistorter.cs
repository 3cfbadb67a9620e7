using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Straightens frames of a distorting lens: remaps each onto the ideal pinhole view of the same camera (same
/// focal lengths, principal point and size), where a flat picture's edges are straight and a homography maps it.
/// The maps are built once per camera and frame size. A barrel lens shows a rim of the scene beyond the ideal
/// frame's edge: that rim is left out.
/// </summary>
internal sealed class FrameUndistorter : IDisposable
{
    private readonly Mat mapXY = new();
    private readonly Mat mapFraction = new();
    private readonly Mat seen = new(); // the frame as it came, kept between frames so its buffer is reused
    private CameraIntrinsics? camera;

    /// <summary>Replaces <paramref name="frame"/> (grey) by its ideal view; <paramref name="intrinsics"/> are the camera's at the frame's size.</summary>
    public void Straighten(Mat frame, CameraIntrinsics intrinsics)
    {
        if (camera != intrinsics) Build(intrinsics);
        frame.CopyTo(seen);
        Cv2.Remap(seen, frame, mapXY, mapFraction, InterpolationFlags.Linear, BorderTypes.Replicate);
    }

    private void Build(CameraIntrinsics intrinsics)
    {
        using var k = intrinsics.ToMat();
        using var distortion = intrinsics.Distortion.ToMat();
        using var noTurn = new Mat();
        // Fixed-point maps (1/32 pixel) remap faster than float ones.
        Cv2.InitUndistortRectifyMap(k, distortion, noTurn, k, new Size(intrinsics.Width, intrinsics.Height), MatType.CV_16SC2, mapXY, mapFraction);
        camera = intrinsics;
    }

    public void Dispose()
    {
        mapXY.Dispose();
        mapFraction.Dispose();
        seen.Dispose();
    }
}
