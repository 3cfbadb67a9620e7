/*
 * Runs the demo from command-line options to exit code. It checks the options first, then fills in
 * a generated picture or clip where none was given, opens the virtual camera on the picture and
 * registers a scene that the host starts with. Generated files live in a temporary directory that
 * is deleted on the way out. Bad options and an unreadable picture both return 2; otherwise the
 * host's code is returned.
 */
using Engine.Ar;
using Engine.Core;
using Engine.Hosting;
using Engine.Media;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using Tools.ArDemo;

namespace Tools;

/// <summary>Opens a window where the virtual camera looks at a puzzle picture with a video lying on it.</summary>
public sealed class ArDemoCommand : IToolCommand
{
    /// <summary>
    /// Links the registration to the host's FirstScene, so both have to use this same index.
    /// </summary>
    private const int SceneIndex = 100;

    public string Name => "ar-demo";

    public string Usage =>
        "ar-demo [--marker FILE] [--video FILE] [--video-share 0..1] [--frames N] [--screenshot PNG] [--input SCRIPT] [--distance D] [--tilt DEG] [--azimuth DEG] [--roll DEG] [--target-x X] [--target-y Y]";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var start = VirtualCameraPose.Default;
        var pose = new VirtualCameraPose(reader.GetDouble("target-x", start.TargetX), reader.GetDouble("target-y", start.TargetY),
            reader.GetDouble("distance", start.Distance), reader.GetDouble("tilt", start.Tilt), reader.GetDouble("azimuth", start.Azimuth),
            reader.GetDouble("roll", start.Roll));
        var frames = reader.GetInt("frames", 0);
        var share = reader.GetDouble("video-share", 0.6);
        if (share is <= 0 or > 1) reader.Problems.Add("--video-share must be above 0 and at most 1");
        // Zero is allowed because it is the default and reaches the host as null, not as a count.
        if (frames < 0) reader.Problems.Add("--frames must not be negative");
        var marker = reader.Get("marker");
        var video = reader.Get("video");
        if (marker != null && !File.Exists(marker)) reader.Problems.Add($"no picture at {marker}");
        if (video != null && !File.Exists(video)) reader.Problems.Add($"no video at {video}");
        var script = reader.Get("input");
        if (script != null && !File.Exists(script)) reader.Problems.Add($"no input script at {script}");
        // Problems are gathered up to here, so several wrong options can be collected in one run,
        // and nothing has been written to disk yet.
        if (reader.Failed(Usage)) return 2;

        var scratch = Directory.CreateTempSubdirectory("puzzlear-ar-demo-");
        try
        {
            if (marker == null)
            {
                marker = Path.Combine(scratch.FullName, "marker.png");
                DemoPicture.Write(marker);
            }
            if (video == null)
            {
                video = Path.Combine(scratch.FullName, "clip.mp4");
                DemoClip.Write(video);
            }
            if (!ImageDecoder.TryDecode(File.ReadAllBytes(marker), out var picture))
            {
                Console.Error.WriteLine($"{marker} is not a PNG or JPEG picture");
                return 2;
            }
            var options = new CameraSourceOptions { VirtualPictures = [marker], VirtualWidth = 960, VirtualHeight = 600 };
            // Disposed when the try block ends, which is before the finally block deletes the
            // directory that may hold its picture.
            using var camera = (VirtualCamera)CameraSources.Open("virtual", options)!;
            camera.Pose = pose;
            // The cast comes before the division to keep the fraction: 600 high by 800 wide gives
            // 0.75.
            var setup = new ArDemoSetup(marker, (float)picture.Height / picture.Width, video, (float)share, camera);
            // The scene is built through this callback, so the registration has to precede the
            // host's run and the camera has to outlive it.
            SceneManager.Register(SceneIndex, "ar-demo", scene => ArDemoScene.Build(scene, setup));
            var exitCode = Host.Run(new HostOptions
            {
                Title = "PuzzleAr AR demo",
                OpenWindow = RaylibWindow.Open,
                FirstScene = SceneIndex,
                Frames = frames == 0 ? null : frames,
                Screenshot = reader.Get("screenshot"),
                InputScript = script,
                Background = Color.Black,
            });
            // The scene goes before the camera it films with.
            World.Reset();
            return exitCode;
        }
        finally
        {
            // Also reached by the early return for an undecodable picture and by exceptions; files
            // the user passed in lie outside this directory unless they were put there.
            scratch.Delete(recursive: true);
        }
    }
}
