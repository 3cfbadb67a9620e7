using OpenCvSharp;

namespace Engine.Media;

/// <summary>
/// Writes RGBA frames as an MPEG-4 (mp4v) clip in an mp4 file through the FFmpeg build inside the
/// OpenCV runtime, so no system encoder is needed. The same frames give the same bytes on every run.
/// </summary>
public static class VideoEncoder
{
    /// <summary>Encodes <paramref name="frames"/> (each width × height RGBA, top row first) and returns the file's bytes.</summary>
    public static byte[] EncodeMp4(IEnumerable<byte[]> frames, int width, int height, double frameRate)
    {
        var path = Path.Combine(Path.GetTempPath(), $"encoded-clip-{Guid.NewGuid():N}.mp4");
        try
        {
            using (var writer = new VideoWriter(path, VideoCaptureAPIs.FFMPEG, FourCC.FromString("mp4v"), frameRate, new Size(width, height)))
            {
                if (!writer.IsOpened()) throw new IOException($"Cannot open an mp4v writer for a {width}×{height} clip.");
                using var bgr = new Mat(height, width, MatType.CV_8UC3);
                foreach (var rgba in frames)
                {
                    using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
                    Cv2.CvtColor(frame, bgr, ColorConversionCodes.RGBA2BGR);
                    writer.Write(bgr);
                }
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
