using System.Globalization;
using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>Films a virtual camera along a named path into a video file, with the true corners beside it.</summary>
public static class ClipRenderer
{
    public const double FramesPerSecond = 30;

    /// <summary>
    /// Renders the clip described by <paramref name="spec"/>; a generated picture is also saved to
    /// <paramref name="generatedPicturePath"/> when given. Returns false (logged) when a picture cannot be read.
    /// </summary>
    public static bool Render(ClipSpec spec, string videoPath, string? truthPath, string? generatedPicturePath = null)
    {
        var pictures = new List<Mat>();
        try
        {
            foreach (var file in spec.PicturePaths)
            {
                var picture = File.Exists(file) ? Cv2.ImRead(file, ImreadModes.Color) : new Mat();
                pictures.Add(picture);
                if (picture.Empty())
                {
                    Core.Log.Error($"Picture '{file}' cannot be read.");
                    return false;
                }
            }
            if (pictures.Count == 0)
            {
                pictures.Add(MarkerPictures.Create(spec.PictureKind, 800, 600, spec.Look.Seed));
                if (generatedPicturePath != null) pictures[0].SaveImage(generatedPicturePath);
            }
            var markers = pictures.Select((p, i) => new VirtualMarker(p, CenterX: i * 1.25)).ToList();
            using var desk = DeskTextures.Create(spec.Desk, 1024, spec.Look.Seed);
            using var camera = new VirtualCamera(markers, spec.Width, spec.Height, look: spec.Look, deskTexture: desk);
            Render(camera, spec.Path, spec.Frames, videoPath, truthPath);
            return true;
        }
        finally
        {
            foreach (var picture in pictures) picture.Dispose();
        }
    }

    /// <summary>
    /// Writes <paramref name="frames"/> frames to <paramref name="videoPath"/> (MPEG-4) and, when given, one line per
    /// frame and picture to <paramref name="truthPath"/>: <c>frame,marker,share,x0,y0,x1,y1,x2,y2,x3,y3</c>
    /// (share: the part of the picture inside the frame, 0 to 1).
    /// </summary>
    public static void Render(VirtualCamera camera, string path, int frames, string videoPath, string? truthPath) =>
        Render(camera, i => PosePaths.At(path, frames == 1 ? 0 : i / (frames - 1.0)), frames, videoPath, truthPath);

    /// <summary>As above, with the camera pose of each frame given by <paramref name="poseAt"/> (frame index to pose).</summary>
    public static void Render(VirtualCamera camera, Func<int, VirtualCameraPose> poseAt, int frames, string videoPath, string? truthPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(videoPath))!);
        using var writer = new VideoWriter(videoPath, FourCC.FromString("mp4v"), FramesPerSecond, new Size(camera.Width, camera.Height));
        if (!writer.IsOpened()) throw new IOException($"Cannot write video '{videoPath}'.");
        using var truth = truthPath == null ? null : new StreamWriter(truthPath);
        for (var i = 0; i < frames; i++)
        {
            camera.Pose = poseAt(i);
            using var frame = camera.ReadFrame()!;
            writer.Write(frame.Image);
            if (truth == null) continue;
            for (var m = 0; m < camera.LastTruth.Count; m++)
            {
                var t = camera.LastTruth[m];
                var corners = string.Join(",", t.Corners.SelectMany(c => new[] { c.X, c.Y }).Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));
                truth.WriteLine($"{i},{m},{t.VisibleShare.ToString("0.###", CultureInfo.InvariantCulture)},{corners}");
            }
        }
    }
}
