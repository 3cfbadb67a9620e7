/*
 * Runs a camera calibration from the command line: options are read and checked, one frame source
 * is opened, and its frames are offered to a CameraCalibration until the frame limit or the end of
 * the source. The result is then printed and written to the settings file. Standard output carries
 * the measurements, while prompts, warnings and errors go to standard error. The exit code is 2
 * for unusable options, 1 when a later step fails and 0 once the settings are written.
 */
using System.Globalization;
using Engine.Ar;

namespace Tools;

/// <summary>
/// Measures the camera's intrinsics and lens distortion from a chessboard shown to a webcam or filmed in a recording,
/// and writes them into the app's settings file, where the scan scenes read them.
/// </summary>
public sealed class CalibrateCommand : IToolCommand
{
    /// <summary>
    /// A live camera has no natural end, so without --frames this limit stops the loop.
    /// </summary>
    private const int WebcamFrames = 300;

    public string Name => "calibrate";

    public string Usage =>
        "calibrate (--video FILE | --webcam N) --settings FILE [--board 9x6] [--frames N] [--views N]   " +
        "(--settings: the app's settings file, ~/.config/puzzlear/settings.json unless the app is given another; " +
        "--board: inner corners, one less than the squares each way)";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var settingsPath = reader.Require("settings");
        var video = reader.Get("video");
        // Kept nullable so that "not given" stays apart from webcam 0, which is a valid choice.
        var webcam = reader.Get("webcam") == null ? (int?)null : reader.GetInt("webcam", 0);
        // The two null tests are equal when both options are given or neither is; either way there
        // is not exactly one source.
        if ((video == null) == (webcam == null)) reader.Problems.Add("give either --video FILE or --webcam N");
        var board = Board(reader);
        // A recording is read to its end by default, so its limit is out of reach.
        var frames = reader.GetInt("frames", webcam != null ? WebcamFrames : int.MaxValue);
        var views = reader.GetInt("views", 30);
        if (frames < 1) reader.Problems.Add("--frames must be at least 1");
        if (views < CameraCalibration.MinViews) reader.Problems.Add($"--views must be at least {CameraCalibration.MinViews}");
        // Comes before any camera or file is opened, and after every check, so all the messages
        // appear together.
        if (reader.Failed(Usage)) return 2;

        Engine.Core.Log.ToConsole = false;
        using ICameraSource? source = video != null ? VideoFileSource.TryOpen(video) : WebcamSource.TryOpen(webcam!.Value);
        if (source == null)
        {
            Console.Error.WriteLine(video != null ? $"The recording '{video}' cannot be opened." : $"Webcam {webcam} cannot be opened.");
            return 1;
        }
        var calibration = new CameraCalibration(board.Columns, board.Rows, views);
        if (webcam != null) Console.Error.WriteLine($"Show the chessboard to {source.Description} at many places and angles ({frames} frames)...");
        // The limit is tested first, so no further frame is fetched once it is reached. A null
        // frame ends the loop as well.
        while (calibration.FramesOffered < frames && source.ReadFrame() is { } frame)
        {
            // Releases the frame on every pass, also when the size check returns early.
            using (frame)
            {
                // Focal lengths and centre are in pixels, so views of different sizes cannot share
                // one result.
                if (!calibration.Accepts(frame.Image))
                {
                    Console.Error.WriteLine($"{source.Description} changed its frame size to {frame.Image.Width}x{frame.Image.Height} during the calibration; calibrate again.");
                    return 1;
                }
                if (calibration.Offer(frame.Image) && webcam != null) Console.Error.WriteLine($"board seen in {calibration.ViewsFound} frames");
            }
        }
        var result = calibration.Calibrate(out var problem);
        if (result == null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var s = result.Settings;
        // The invariant culture keeps a decimal point in the numbers whatever the system locale.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.ViewsUsed} of {result.ViewsFound} views (from {calibration.FramesOffered} frames), reprojection error {result.ReprojectionError:0.000} px\n" +
            $"fx {s.Fx:0.00} fy {s.Fy:0.00} cx {s.Cx:0.00} cy {s.Cy:0.00} at {s.Width}x{s.Height} (field of view {s.FieldOfView:0.0}°)\n" +
            $"k1 {s.K1:0.00000} k2 {s.K2:0.00000} p1 {s.P1:0.00000} p2 {s.P2:0.00000}"));
        // Only a warning: the run goes on to write the settings and can still return 0.
        if (result.ReprojectionError > 1)
            Console.Error.WriteLine("The reprojection error is over a pixel: the board may be bent, blurred or badly lit. The settings are written all the same.");
        // Write returns null on success and otherwise the reason, which goes into the message.
        if (IntrinsicsSettingsFile.Write(settingsPath, s) is { } failed)
        {
            Console.Error.WriteLine($"The settings are not written: {failed}.");
            return 1;
        }
        Console.WriteLine($"written to {settingsPath} ({IntrinsicsSettings.SettingsKey})");
        return 0;
    }

    /// <summary>
    /// Returns the default board after a bad value so that Run can check the remaining options; the
    /// recorded problem ends the run before that board is used.
    /// </summary>
    private static (int Columns, int Rows) Board(ArgReader reader)
    {
        var text = reader.Get("board") ?? "9x6";
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var columns) && int.TryParse(parts[1], out var rows) && columns >= 3 && rows >= 3)
            return (columns, rows);
        reader.Problems.Add("--board must give the inner corners like 9x6 (at least 3x3)");
        return (9, 6);
    }
}
