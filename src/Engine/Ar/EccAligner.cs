using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Refines a picture-to-frame homography by direct alignment (enhanced correlation coefficient) of
/// the marker picture against the frame, at a pyramid level of both that matches the drawn size.
/// The final correlation doubles as the photometric check: a wrong place does not correlate.
/// </summary>
internal static class EccAligner
{
    private const int MaxTemplateWidth = 160;
    private const int MinTemplateWidth = 48;

    /// <summary>The refined homography and the correlation (−1 to 1); null when the picture is not in view or alignment failed.</summary>
    public static (double[,] Homography, double Correlation)? Align(MarkerModel model, Mat grey, double[,] guess, int iterations)
    {
        var corners = Homographies.Corners(guess, model.Width, model.Height);
        var drawnWidth = Homographies.ScaleAt(guess, model.Width / 2.0, model.Height / 2.0) * model.Width;
        if (!(drawnWidth > 8)) return null;

        var wanted = Math.Max(MinTemplateWidth, Math.Min(drawnWidth, MaxTemplateWidth));
        var level = 0;
        while (level + 1 < model.Levels.Count && model.Levels.WidthAt(level + 1) >= wanted) level++;
        var template = model.Levels[level];
        var frameLevel = Math.Max(0, (int)Math.Floor(Math.Log2(drawnWidth / model.Levels.WidthAt(level))));

        var margin = 4 + drawnWidth * 0.04;
        var x0 = (int)Math.Max(0, Math.Floor(corners.Min(c => c.X) - margin));
        var y0 = (int)Math.Max(0, Math.Floor(corners.Min(c => c.Y) - margin));
        var x1 = (int)Math.Min(grey.Width, Math.Ceiling(corners.Max(c => c.X) + margin));
        var y1 = (int)Math.Min(grey.Height, Math.Ceiling(corners.Max(c => c.Y) + margin));
        if (x1 - x0 < 16 || y1 - y0 < 16) return null;

        using var region = new Mat(grey, new Rect(x0, y0, x1 - x0, y1 - y0));
        var input = region;
        var shrunk = new List<Mat>();
        for (var i = 0; i < frameLevel; i++)
        {
            var next = new Mat();
            Cv2.PyrDown(input, next);
            shrunk.Add(next);
            input = next;
        }
        try
        {
            // template pixels → picture pixels → frame pixels → region pixels at the frame level
            var templateToPicture = Homographies.Scale(Math.Pow(2, level) / model.BaseScale);
            var frameToInput = Homographies.Multiply(Homographies.Scale(Math.Pow(2, -frameLevel)), Homographies.Shift(-x0, -y0));
            var warp = Homographies.Multiply(frameToInput, Homographies.Multiply(guess, templateToPicture));
            using var warpMat = Homographies.ToMat(warp, MatType.CV_32FC1);
            var criteria = new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, iterations, 1e-4);
            double correlation;
            try
            {
                correlation = Cv2.FindTransformECC(template, input, warpMat, MotionTypes.Homography, criteria, null, 3);
            }
            catch (OpenCVException)
            {
                return null;
            }
            if (double.IsNaN(correlation)) return null;
            var refined = Homographies.FromMat(warpMat);
            var inputToFrame = Homographies.Multiply(Homographies.Shift(x0, y0), Homographies.Scale(Math.Pow(2, frameLevel)));
            var pictureToTemplate = Homographies.Scale(model.BaseScale / Math.Pow(2, level));
            return (Homographies.Multiply(inputToFrame, Homographies.Multiply(refined, pictureToTemplate)), correlation);
        }
        finally
        {
            foreach (var m in shrunk) m.Dispose();
        }
    }
}
