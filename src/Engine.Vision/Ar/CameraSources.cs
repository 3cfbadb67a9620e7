/*
 * Turns a camera text into an opened source, matching the accepted forms without regard to case.
 * Open picks the form and passes the intrinsics on; OpenVirtual first loads the desk pictures.
 * Text that fits no form is logged and gives null, so callers must check the result. Blank text
 * counts as automatic, the one form that falls back from a webcam to the virtual camera.
 */
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>Opens a camera source from its text: "auto", "webcam:N", "virtual" or "file:PATH".</summary>
public static class CameraSources
{
    public const string Auto = "auto";

    /// <summary>The source named by <paramref name="text"/>; null (logged) when it cannot be opened.</summary>
    public static ICameraSource? Open(string text, CameraSourceOptions? options = null)
    {
        options ??= new CameraSourceOptions();
        var spec = text.Trim();
        if (spec.Equals(Auto, StringComparison.OrdinalIgnoreCase) || spec == "")
        {
            var webcam = WebcamSource.TryOpen(0, options.Intrinsics);
            if (webcam != null) return webcam;
            Core.Log.Info("No webcam opened; using the virtual camera.");
            return OpenVirtual(options);
        }
        if (spec.Equals("virtual", StringComparison.OrdinalIgnoreCase)) return OpenVirtual(options);
        if (spec.StartsWith("webcam:", StringComparison.OrdinalIgnoreCase))
        {
            if (int.TryParse(spec["webcam:".Length..], out var index) && index >= 0) return WebcamSource.TryOpen(index, options.Intrinsics);
            Core.Log.Error($"Camera source '{text}': the webcam index must be a number.");
            return null;
        }
        // Just the prefix is cut, so a path with its own colon, as in file:C:\clip.mp4, stays
        // whole.
        if (spec.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return VideoFileSource.TryOpen(spec["file:".Length..], options.LoopFiles, options.Paced, options.Intrinsics);
        Core.Log.Error($"Unknown camera source '{text}'; use auto, webcam:N, virtual or file:PATH.");
        return null;
    }

    private static VirtualCamera OpenVirtual(CameraSourceOptions options)
    {
        var pictures = new List<Mat>();
        foreach (var path in options.VirtualPictures)
        {
            // A missing file yields an empty Mat, as ImRead does for one it cannot decode, so one
            // check covers both.
            var picture = File.Exists(path) ? Cv2.ImRead(path, ImreadModes.Color) : new Mat();
            if (picture.Empty())
            {
                Core.Log.Error($"Virtual camera: picture '{path}' cannot be read; it is left off the desk.");
                picture.Dispose();
                continue;
            }
            pictures.Add(picture);
        }
        // Side by side, one picture width apart, centred on the first one.
        var markers = pictures.Select((p, i) => new VirtualMarker(p, CenterX: i * 1.25)).ToList();
        // Three loaded pictures are centred at 0, 1.25 and 2.5; a skipped one leaves no gap.
        return new VirtualCamera(markers, options.VirtualWidth, options.VirtualHeight, options.Intrinsics, options.VirtualLook, paced: options.Paced);
    }
}
