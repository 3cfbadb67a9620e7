using System.Diagnostics;
using System.Formats.Tar;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using PuzzleAr.Scenes;
using PuzzleAr.Tests.Shell;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>
/// The demo collections' clips with their sound, each on a video player as the scan scene makes it,
/// all at once on a real sound path (raylib on a PulseAudio null sink), as a growth puzzle plays
/// one per picture: the device takes every clip's samples, mixed, and each clip ends once.
/// </summary>
public sealed class DemoClipSoundTests : EngineTest
{
    private const int Rate = 48_000;
    private readonly TempFolder folder = new();

    public DemoClipSoundTests() => World.Devices = DeviceServices.Headless() with { Sound = PulseNullSink.Shared.Output };

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void EveryDemoClipIsHeardThroughAScanScenePlayerAndEndsOnce()
    {
        var assets = PackedAssets.Write(folder["assets"]);
        foreach (var pack in Directory.GetFiles(Path.Combine(assets, "demo-bucket", "packs"), "*.tar"))
            TarFile.ExtractToDirectory(pack, Directory.CreateDirectory(folder["root"]).FullName, overwriteFiles: true);
        var clips = Directory.GetFiles(folder["root"], "*.mp4", SearchOption.AllDirectories);
        var ends = new Dictionary<VideoPlayer, int>();
        var heard = new Dictionary<VideoPlayer, long>();
        foreach (var clip in clips)
        {
            var player = ScanScene.VideoNode(World.CurrentScene.AddRoot(new Node("marker")));
            player.Url = clip;
            ends[player] = 0;
            player.LoopPointReached += p => ends[p]++;
            player.Play();
        }

        var watch = Stopwatch.StartNew();
        while (ends.Values.Any(e => e == 0) && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Loop.RunFrame();
            foreach (var player in ends.Keys.Where(p => p.IsPlaying)) heard[player] = player.SoundFramesPlayed;
            Thread.Sleep(1);
        }
        RunFrames(30);

        Assert.True(clips.Length >= 10, $"{clips.Length} demo clips.");
        Assert.All(ends.Values, count => Assert.Equal(1, count));
        // Each clip's 2.5 s of sound played by the device (the last look comes a frame or so before its end).
        Assert.All(ends.Keys, player => Assert.InRange(heard.GetValueOrDefault(player), 2L * Rate, (long)(2.5 * Rate)));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}
