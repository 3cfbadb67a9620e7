using OpenCvSharp;

namespace Engine.Testing;

/// <summary>The worker threads OpenCV's own parallel loops use in this process.</summary>
public static class VisionThreads
{
    /// <summary>Runs OpenCV's loops on the calling thread only, so a benchmark measures one core.</summary>
    public static void UseOne() => Cv2.SetNumThreads(1);
}
