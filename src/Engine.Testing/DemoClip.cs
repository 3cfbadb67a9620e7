/*
 * Paints each frame back to front into one reused image and appends it to the video. Colour, ball
 * and bounce depend only on the frame's fraction of the clip and complete whole cycles, so the
 * last frame leads smoothly into the first.
 */
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>A short looping clip to show on a picture when no video is at hand: drifting colour bands, a bouncing ball, a frame counter and a white border.</summary>
public static class DemoClip
{
    public static void Write(string path, int width = 640, int height = 480, int frames = 90, double framesPerSecond = 30)
    {
        // The full path gives even a bare file name a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new VideoWriter(path, FourCC.FromString("mp4v"), framesPerSecond, new Size(width, height));
        if (!writer.IsOpened()) throw new IOException($"Cannot write video '{path}'.");
        using var frame = new Mat(height, width, MatType.CV_8UC3);
        var bands = 6;
        for (var i = 0; i < frames; i++)
        {
            // Stays below 1, so the loop doesn't show the starting position twice.
            var phase = (double)i / frames;
            for (var b = 0; b < bands; b++)
            {
                // OpenCV's 8-bit hue runs 0 to 179: band 5 at phase 0.5 gives 150 + 90 = 240,
                // wrapped to 60.
                var hue = (b * 30 + (int)(phase * 180)) % 180;
                using var hsv = new Mat(1, 1, MatType.CV_8UC3, new Scalar(hue, 150, 230));
                using var bgr = new Mat();
                Cv2.CvtColor(hsv, bgr, ColorConversionCodes.HSV2BGR);
                var color = bgr.At<Vec3b>(0, 0);
                // The extra pixel covers rounding gaps: at width 640, band 1 spans 106 to 212 and
                // band 2 starts at 213.
                Cv2.Rectangle(frame, new Rect(b * width / bands, 0, width / bands + 1, height), new Scalar(color.Item0, color.Item1, color.Item2), -1);
            }
            var x = (int)(width * (0.2 + 0.6 * (0.5 + 0.5 * Math.Sin(phase * 2 * Math.PI))));
            // Four bounces per clip, between 0.3 and 0.7 of the height.
            var y = (int)(height * (0.3 + 0.4 * Math.Abs(Math.Cos(phase * 4 * Math.PI))));
            Cv2.Circle(frame, new Point(x, y), height / 8, new Scalar(255, 255, 255), -1, LineTypes.AntiAlias);
            Cv2.Circle(frame, new Point(x, y), height / 8, new Scalar(40, 40, 40), Math.Max(2, height / 120), LineTypes.AntiAlias);
            Cv2.PutText(frame, $"{i + 1}", new Point(width / 20, height * 9 / 10), HersheyFonts.HersheySimplex, height / 160.0,
                new Scalar(40, 40, 40), Math.Max(2, height / 100), LineTypes.AntiAlias);
            Cv2.Rectangle(frame, new Rect(0, 0, width, height), new Scalar(255, 255, 255), Math.Max(4, height / 40));
            writer.Write(frame);
        }
    }
}
