using OpenCvSharp;

namespace Engine.Ar;

/// <summary>What a real camera adds to a clean rendering: lens blur, uneven drifting light, sensor noise.</summary>
internal static class CameraEffects
{
    public static void Apply(Mat frame, VirtualCameraLook look, long frameIndex)
    {
        if (look.Blur > 0) Cv2.GaussianBlur(frame, frame, new Size(0, 0), look.Blur);
        if (look.LightDrift <= 0 && look.Noise <= 0) return;
        using var light = new Mat();
        frame.ConvertTo(light, MatType.CV_32FC3);
        if (look.LightDrift > 0)
        {
            using var gain = LightField(frame.Size(), look, frameIndex);
            Cv2.Multiply(light, gain, light);
        }
        if (look.Noise > 0)
        {
            using var noise = new Mat(frame.Size(), MatType.CV_32FC3);
            var rng = new RNG((ulong)(look.Seed * 1_000_003L + frameIndex + 1));
            rng.Fill(noise, DistributionType.Normal, new Scalar(0, 0, 0), Scalar.All(look.Noise));
            Cv2.Add(light, noise, light);
        }
        light.ConvertTo(frame, MatType.CV_8UC3);
    }

    /// <summary>A slowly breathing overall brightness with a gradient across the frame whose direction turns.</summary>
    private static Mat LightField(Size size, VirtualCameraLook look, long frameIndex)
    {
        var drift = look.LightDrift;
        var overall = 1 + drift * Math.Sin(frameIndex * 2 * Math.PI / 150 + look.Seed);
        var angle = frameIndex / 90.0 + look.Seed;
        using var coarse = new Mat(3, 3, MatType.CV_32FC3);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            var along = (x - 1) * Math.Cos(angle) + (y - 1) * Math.Sin(angle);
            var g = (float)(overall * (1 + 0.8 * drift * along));
            // A faint warm-cold tint shift with the gradient, as from a window on one side.
            coarse.Set(y, x, new Vec3f(g * (1 - 0.05f * (float)along), g, g * (1 + 0.05f * (float)along)));
        }
        var field = new Mat();
        Cv2.Resize(coarse, field, size, 0, 0, InterpolationFlags.Linear);
        return field;
    }
}
