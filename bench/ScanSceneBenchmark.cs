using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Scenes;
using PuzzleAr.Shell;
using TestSupport;

namespace Bench;

/// <summary>
/// The scan scene as the app runs it, without a GPU: the virtual camera (640 × 480) films a puzzle
/// picture on its worker, the tracker follows it there, and a 720p video plays on the tracked picture.
/// <see cref="Frame"/> is one UI-thread frame (camera picture and video frame taken in, updates, the
/// draw list of the camera picture, the video in perspective and the overlay), run at the window's
/// pace so the workers keep their real rates; goal ≤ 4 ms. <see cref="TapToFirstPicture"/> is the
/// time from the card's tap (the scene load) to the first frame that draws a camera picture; goal ≤ 500 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 40, invocationCount: 1)]
[MemoryDiagnoser]
public class ScanSceneBenchmark
{
    private const double FrameSeconds = 1.0 / 60;
    private readonly DrawList list = new();
    private readonly CanvasPainter painter = new();
    private readonly Stopwatch pace = Stopwatch.StartNew();
    private TempFolder folder = null!;
    private GameLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = new TempFolder();
        DevicePaths.ContentRoot = folder.Path;
        Directory.CreateDirectory(folder["puzzle/videos"]);
        DemoPicture.Write(folder["puzzle/marker.jpg"], 640, 480, seed: 5);
        DemoClip.Write(folder["puzzle/videos/hd.mp4"], 1280, 720, frames: 90);
        // One hot-spot: the video plays as soon as the picture is found.
        File.WriteAllText(folder["puzzle/targets.csv"], "Points[(-0.5|-0.375)(0.5|-0.375)(0.5|0.375)(-0.5|0.375)],0,0,0,1,1,1,hd.mp4");
        PuzzleInfo.SelectPuzzle("puzzle", "puzzle", false);
        loop = new GameLoop(new RealClock(), EventSystem.Process, () =>
        {
            list.Clear();
            WorldPainters.Paint(list);
            painter.Append(list);
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        folder.Dispose();
    }

    private void Load()
    {
        World.Reset();
        Screen.SetSize(1280, 800);
        Scenes.Register(new AppSettings { Camera = "virtual" });
        SceneManager.LoadScene(Scenes.Scan);
    }

    /// <summary>Waits out the rest of the window's 1/60 s, as a vsynced window does, then runs one frame.</summary>
    private void PacedFrame()
    {
        var left = FrameSeconds - pace.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        pace.Restart();
        loop.RunFrame();
    }

    [IterationSetup(Target = nameof(Frame))]
    public void BeforeFrame()
    {
        if (World.FindObjectOfType<VideoPlayer>() is not { IsPlaying: true })
        {
            Load();
            VideoPlayer? player = null;
            while (player is not { IsPlaying: true })
            {
                PacedFrame();
                player = World.FindObjectOfType<VideoPlayer>();
            }
            player.IsLooping = true; // it keeps playing through the measurement
        }
        var left = FrameSeconds - pace.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        pace.Restart();
    }

    [Benchmark(Description = "scan frame: 640x480 camera, 720p video on the tracked picture")]
    public int Frame()
    {
        loop.RunFrame();
        return list.Quads.Count;
    }

    [Benchmark(Description = "tap on a card to the first camera picture drawn")]
    public int TapToFirstPicture()
    {
        Load();
        var frames = 0;
        // A picture that arrives is taken in before the frame draws, so the frame that sees it has drawn it.
        do
        {
            PacedFrame();
            frames++;
        } while (World.FindObjectOfType<ImageTracker>()?.CameraTexture == null);
        return frames;
    }
}
