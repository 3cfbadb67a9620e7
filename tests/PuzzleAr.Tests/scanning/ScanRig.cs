using System.Numerics;
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using Engine.Physics;
using Engine.Testing;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Scanning;
using PuzzleAr.Scenes;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>
/// The scan controller on a fake tracker: the test calls found, pose and lost itself, while the
/// aim ray, the colliders and a real video player on real clips work as in the app. Frames run in
/// lockstep, so the player shows each clip frame at its own time.
/// </summary>
public abstract class ScanRig : EngineTest
{
    /// <summary>Frames per second of the test clips; each lasts <see cref="ClipFrames"/> frames, so 0.4 s.</summary>
    protected const int ClipFrames = 12;
    protected const int FramesPerSecond = 60;

    protected static readonly Lazy<string> Clips = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-scan-clips-").FullName;
        foreach (var name in new[] { "a1", "a2", "a3", "b1", "c1" }) DemoClip.Write(Path.Combine(folder, name + ".mp4"), 64, 48, ClipFrames, 30);
        return folder;
    });

    protected readonly TempFolder Folder = new();
    protected ImageTargetMainLoad Controller = null!;
    protected VideoPlayer Player = null!;
    protected Node Frame = null!;
    protected Node Reticle = null!;

    protected ScanRig()
    {
        Time.Lockstep = true;
        Screen.SetSize(1280, 800);
        DevicePaths.ContentRoot = Folder.Path;
        DevicePaths.AppDataFolder = Folder["authoring"];
        SceneManager.Register(Scenes.Scenes.Menu, "menu", _ => { });
    }

    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        Folder.Dispose();
    }

    /// <summary>The scene with the collection "puzzle" whose targets.csv is <paramref name="targets"/>; its videos are the test clips.</summary>
    protected void Build(string targets, bool autoPlayOnFound = true)
    {
        Folder.Write("puzzle/targets.csv", targets);
        PuzzleInfo.SelectPuzzle("puzzle", "puzzle", false);
        InstallClips();
        World.CurrentScene.AddRoot(new Node("MainCamera")).AddComponent<ArCamera>();
        var marker = World.CurrentScene.AddRoot(new Node("ImageTargetMainLoad"));
        marker.SetActive(false);
        Player = ScanScene.VideoNode(marker);
        Frame = ScanScene.Decoration(marker);
        Reticle = World.CurrentScene.AddRoot(new Node("targetKroesHaar"));
        Controller = marker.AddComponent(new ImageTargetMainLoad
        {
            AutoPlayOnFound = autoPlayOnFound,
            VideoPlayer = Player,
            TargetThingy = Frame,
            TargetKroesHaar = Reticle,
            ScanTargetTemplate = () =>
            {
                var node = new Node("hotspot");
                node.AddComponent(new PolygonCollider2D());
                node.AddComponent(new ScanTarget());
                return node;
            },
        });
        marker.SetActive(true);
        RunFrames(1);
    }

    /// <summary>Puts the test clips into the chosen collection's video folder.</summary>
    protected static void InstallClips()
    {
        var videos = Directory.CreateDirectory(PuzzleInfo.VideoPath!).FullName;
        foreach (var clip in Directory.GetFiles(Clips.Value)) File.Copy(clip, Path.Combine(videos, Path.GetFileName(clip)), overwrite: true);
    }

    /// <summary>A square hot-spot record around (x, y) on the picture, 0.2 wide, with these videos.</summary>
    protected static string Square(float x, float y, params string[] videos) =>
        $"Points[({N(x - 0.1f)}|{N(y - 0.1f)})({N(x + 0.1f)}|{N(y - 0.1f)})({N(x + 0.1f)}|{N(y + 0.1f)})({N(x - 0.1f)}|{N(y + 0.1f)})],0,0,0,1,1,1" +
        string.Concat(videos.Select(v => "," + v + ".mp4"));

    private static string N(float value) => ScanNumbers.Write(value);

    protected void Found(float x = 0, float y = 0)
    {
        Controller.OnFound();
        Aim(x, y);
    }

    /// <summary>Places the picture 1.5 widths ahead, facing the camera, with its point (x, y) at the centre of the view.</summary>
    protected void Aim(float x, float y)
    {
        var facing = Matrix4x4.CreateScale(1, -1, -1) * Matrix4x4.CreateTranslation(-x, y, 1.5f);
        Controller.OnTracking(new MarkerPose(facing));
    }

    protected void Lost() => Controller.OnLost();

    protected void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds * FramesPerSecond));

    /// <summary>Runs frames until the player plays; the frames it took.</summary>
    protected int RunUntilPlaying(int maxFrames = 600)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            RunFrames(1);
            if (Player.IsPlaying) return i;
        }
        throw new TimeoutException($"Nothing played within {maxFrames} frames.");
    }

    /// <summary>Runs frames while the player plays; the frames it played on.</summary>
    protected int RunWhilePlaying(int maxFrames = 600)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            RunFrames(1);
            if (!Player.IsPlaying) return i;
        }
        throw new TimeoutException($"The video still plays after {maxFrames} frames.");
    }

    protected string? PlayingClip => Player.IsPlaying ? Path.GetFileNameWithoutExtension(Player.Url) : null;

    protected bool SurfaceShown => Player.GetComponent<VideoSurface>()!.Enabled && Player.GetComponent<BoxCollider>()!.Enabled;
}
