using System.Diagnostics;
using System.Globalization;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing.Field;

/// <summary>
/// Films a field clip: a picture on a table along a <see cref="FieldPaths"/> path through the <see cref="FieldCamera"/>,
/// written lossily through the system's ffmpeg (H.264), with truth lines like <see cref="ClipRenderer"/>'s:
/// <c>frame,0,share,x0,y0,x1,y1,x2,y2,x3,y3</c>.
/// </summary>
public static class FieldClip
{
    public const double FramesPerSecond = 30;

    /// <summary>
    /// Renders <paramref name="frames"/> frames (by default the whole path) from <paramref name="start"/> seconds along
    /// <paramref name="path"/>; returns the truth of each frame.
    /// </summary>
    public static IReadOnlyList<MarkerTruth> Render(Mat picture, string path, string videoPath, string? truthPath,
        int width = 640, int height = 480, FieldLook? look = null, string table = "wood", int seed = 1, int? frames = null, double start = 0)
    {
        var count = frames ?? (int)Math.Round((FieldPaths.Duration(path) - start) * FramesPerSecond);
        return Render(picture, s => FieldPaths.At(path, s, seed), s => FieldPaths.HandAt(path, s), count, videoPath, truthPath, width, height, look, table, seed, start);
    }

    /// <summary>Renders <paramref name="count"/> frames from <paramref name="start"/> seconds along a camera path of its own.</summary>
    public static IReadOnlyList<MarkerTruth> Render(Mat picture, Func<double, FieldPose> pose, Func<double, FieldHand?> hand, int count, string videoPath,
        string? truthPath, int width = 640, int height = 480, FieldLook? look = null, string table = "wood", int seed = 1, double start = 0)
    {
        look ??= FieldLook.Default;
        using var tableTexture = DeskTextures.Create(table, 1024, seed);
        using var camera = new FieldCamera(picture, tableTexture, width, height, look, seed);
        var truth = new List<MarkerTruth>();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(videoPath))!);
        var bitrate = (int)Math.Round(look.BitsPerPixel * width * height * FramesPerSecond / 1000);
        using var encoder = Process.Start(new ProcessStartInfo("ffmpeg",
            $"-y -v error -f rawvideo -pix_fmt bgr24 -s {width}x{height} -r {FramesPerSecond} -i - " +
            $"-c:v libx264 -threads 1 -preset medium -b:v {bitrate}k -maxrate {bitrate * 3 / 2}k -bufsize {bitrate}k -pix_fmt yuv420p \"{videoPath}\"")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("ffmpeg did not start.");
        var errors = encoder.StandardError.ReadToEndAsync();
        var input = encoder.StandardInput.BaseStream;
        var row = new byte[width * 3];
        for (var i = 0; i < count; i++)
        {
            var (frame, t) = camera.Render(pose, hand, start + i / FramesPerSecond, i);
            using (frame)
            {
                for (var y = 0; y < height; y++)
                {
                    System.Runtime.InteropServices.Marshal.Copy(frame.Ptr(y), row, 0, row.Length);
                    input.Write(row);
                }
            }
            truth.Add(t);
        }
        input.Close();
        encoder.WaitForExit();
        if (encoder.ExitCode != 0) throw new IOException($"ffmpeg could not write '{videoPath}': {errors.Result}");
        if (truthPath != null)
            File.WriteAllLines(truthPath, truth.Select((t, i) => string.Create(CultureInfo.InvariantCulture,
                $"{i},0,{t.VisibleShare:0.###},{string.Join(",", t.Corners.SelectMany(c => new[] { c.X, c.Y }).Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)))}")));
        return truth;
    }
}
