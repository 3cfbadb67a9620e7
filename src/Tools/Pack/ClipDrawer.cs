using Engine.Media;

namespace Tools.Pack;

/// <summary>
/// Draws the frames of a generated clip. The style is "scene+figure": the scene's picture, softened,
/// is the backdrop; the figure pops up from below, hops a few times and twinkles are scattered
/// around it.
/// </summary>
public static class ClipDrawer
{
    public const int FrameRate = 20;
    public const int FrameCount = 50;
    private const int Twinkles = 14;

    /// <summary>The clip as an mp4 file: its frames, and a sound of its own that fits the figure.</summary>
    public static byte[] Encode(PictureSpec spec)
    {
        var figureName = FigureName(spec);
        var picture = VideoEncoder.EncodeMp4(Frames(spec), spec.Width, spec.Height, FrameRate);
        var tune = ClipTune.Pcm(spec, figureName, ClipFigure.Find(figureName).Hops, FrameCount / (double)FrameRate);
        return SoundMuxer.AddSound(picture, tune, ClipTune.SampleRate);
    }

    public static IEnumerable<byte[]> Frames(PictureSpec spec)
    {
        var figure = ClipFigure.Find(FigureName(spec));
        var parts = spec.Style.Split('+');
        var backdrop = PictureDrawer.Draw(spec with { Style = parts[0] });
        backdrop.FillRect(0, 0, backdrop.Width, backdrop.Height, Palette.White, 0.35f);
        var random = new Random(spec.Seed);
        var twinkles = Enumerable.Range(0, Twinkles)
            .Select(_ => (X: random.NextSingle(), Y: random.NextSingle() * 0.8f, Phase: random.NextSingle(), Colour: Palette.Pick(random)))
            .ToList();
        float w = backdrop.Width, h = backdrop.Height;
        for (var frame = 0; frame < FrameCount; frame++)
        {
            var t = frame / (FrameCount - 1f);
            var canvas = backdrop.Copy();
            var enter = SmoothStep(Math.Min(1, t / 0.2f));
            var hop = figure.Hops ? MathF.Abs(MathF.Sin(t * MathF.PI * 5)) * h * 0.08f * enter : 0;
            var ground = h * 0.85f + (1 - enter) * h * 0.7f;
            canvas.FillEllipse(w / 2, h * 0.86f, w * 0.14f * (1 - hop / h), h * 0.03f, Palette.Ink, 0.2f * enter);
            figure.Draw(canvas, w / 2, ground - hop, h * 0.45f, t);
            foreach (var (x, y, phase, colour) in twinkles)
            {
                var size = MathF.Max(0, MathF.Sin((t * 3 + phase) * MathF.Tau)) * h * 0.035f;
                if (size > 1) SkyFigures.Sparkle(canvas, x * w, y * h, size, colour);
            }
            yield return canvas.Pixels;
        }
    }

    private static string FigureName(PictureSpec spec)
    {
        var parts = spec.Style.Split('+');
        if (parts.Length != 2) throw new FormatException($"Clip style '{spec.Style}' for {spec.Path} must be scene+figure.");
        return parts[1];
    }

    private static float SmoothStep(float x) => x * x * (3 - 2 * x);
}
