/*
 * Runs the complete app against rendered camera clips and judges it by the log and scene tree it
 * leaves behind. A test installs a collection, edits its targets.csv where needed and films a clip
 * with ScanContent.Film; Run then scripts the clicks that open the collection and returns the scan
 * log lines and the flattened tree. Clip times count from OpenFrame, so an event's frame number
 * less OpenFrame, divided by 60, gives its second in the film. Expected times allow for the hold
 * of about three seconds before a video starts.
 */
using System.Formats.Tar;
using System.Text.Json;
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Ui;
using Engine.Testing;
using Framework.Splash;
using PuzzleAr.Scanning;
using PuzzleAr.Tests.Shell;
using Quillfen.AR;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>
/// Whole headless runs through Program.Main: the menu opens an installed demo collection, whose scan
/// scene watches a clip filmed by the project's clip renderer from the collection's own marker.
/// </summary>
public sealed class ScanRunTests : EngineTest
{
    /// <summary>
    /// The frame in which the script clicks the collection's card, 60 frames after the click that
    /// accepts the warning.
    /// </summary>
    private const int OpenFrame = 360;
    private const int FramesPerSecond = 60;
        private readonly TempFolder folder = new();

    public override void Dispose()
    {
        DevicePaths.Reset();
        // The log file is let go before the folder that holds it is removed.
        Engine.Core.Log.SetFile(null);
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>Runs the app headless; the scan lines of its log, and the scene tree it leaves.</summary>
    private (List<string> Lines, JsonElement[] Tree) Run(string root, string clip, int card, int frames, string moreInput = "", string run = "run")
    {
        // A fresh process, as far as the run's statics go.
        World.Reset();
        Input.Reset();
        EventSystem.Reset();
        Splash.played = false;
        // Both flags are static and outlive a run. Left set, they would make a second run in the
        // same test start differently from the first, and the scripted click on the warning's
        // button relies on the warning being shown.
        ARWarning.accepted = false;
        // The run name keeps the script, log and tree of two runs in one test apart; settings.json
        // is shared between them.
        var script = folder[run + "-input.txt"];
        File.WriteAllText(script, $"300 click warningLayer/ARWarning/card/okayButton\n{OpenFrame} click Canvas/ARMenu/puzzles/puzzlesParent/PuzzleCollection[{card}]\n{moreInput}");
        var log = folder[run + "-log.txt"];
        var dump = folder[run + "-tree.json"];
        var code = Program.Main(["--headless", "--frames", frames.ToString(), "--content-root", root, "--assets", ScanContent.Assets, "--settings", folder["settings.json"],
            "--camera", "file:" + clip, "--input", script, "--dump", dump, "--log", log]);
        Engine.Core.Log.SetFile(null);
        Assert.Equal(0, code);
        // Cuts the first two space-separated fields off each line, so "a b ERROR c" becomes "ERROR
        // c", and then keeps scan lines and errors only.
        var lines = File.ReadAllLines(log).Select(l => l[(l.IndexOf(' ', l.IndexOf(' ') + 1) + 1)..])
            .Where(l => l.StartsWith(ScanLog.Prefix) || l.StartsWith("ERROR")).ToList();
        using var tree = JsonDocument.Parse(File.ReadAllText(dump));
        // The elements are cloned because they are used after the document they belong to has been
        // disposed.
        return (lines, tree.RootElement.EnumerateArray().SelectMany(Nodes).Select(n => n.Clone()).ToArray());
    }

    /// <summary>
    /// Walks depth first and yields a node before its children, so the flat list keeps the order of
    /// the tree.
    /// </summary>
    private static IEnumerable<JsonElement> Nodes(JsonElement node)
    {
        yield return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var n in Nodes(child)) yield return n;
    }

    /// <summary>
    /// Reduces scan lines to their message by cutting through the first colon and space, which
    /// removes the prefix and the frame number. Error lines are left out.
    /// </summary>
    private static IEnumerable<string> Events(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith(ScanLog.Prefix)).Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]);

    /// <summary>
    /// Reads the number between the prefix and the next colon on the first matching line, and
    /// throws if no line matches.
    /// </summary>
    private static int FrameOf(IEnumerable<string> lines, string what) =>
        int.Parse(lines.First(l => l.Contains(what))[ScanLog.Prefix.Length..].Split(':')[0]);

    /// <summary>
    /// Gives the camera pose at second t for stops listed by ascending end time. With stops (1, 0,
    /// 0) and (9, 0.105, -0.225), t = 1.25 is halfway through the half-second glide that begins at
    /// 1, so the aim is (0.0525, -0.1125); from 1.5 to 9 it rests on the second stop.
    /// </summary>
    private static VirtualCameraPose Glide(double t, params (double Until, double X, double Y)[] stops)
    {
        var (x, y) = (stops[0].X, stops[0].Y);
        var from = 0.0;
        foreach (var stop in stops)
        {
            // Half a second of gliding to each stop, like a hand moving the phone.
            var share = Math.Clamp((t - from) / 0.5, 0, 1);
            var (atX, atY) = (x + (stop.X - x) * share, y + (stop.Y - y) * share);
            if (t < stop.Until) return VirtualCameraPose.Default with { TargetX = atX, TargetY = atY, Tilt = 15, Azimuth = 20 };
            (x, y, from) = (stop.X, stop.Y, stop.Until);
        }
        // Past the last end time the camera stays where the last stop left it.
        return VirtualCameraPose.Default with { TargetX = x, TargetY = y, Tilt = 15, Azimuth = 20 };
    }

    [Fact]
    public void RestingOnAHotspotPlaysItsVideoTheSharedIndexCarriesOnAndBackStopsThenLeavesTheSameWayEveryRun()
    {
        var root = ScanContent.Install(folder, "animals");
        // The cow and the sheep get a second video each, so the shared index shows.
        var targets = File.ReadAllLines(Path.Combine(root, "animals", "targets.csv"));
        // The cow plays at index 0, which moves the shared index to 1, so the sheep's hot-spot
        // starts with its second video, the chicken.
        targets[2] += ",pig.mp4";
        targets[4] += ",chicken.mp4";
        File.WriteAllText(Path.Combine(root, "animals", "targets.csv"), string.Join("\n", targets));
        // Centre, then the cow (0.105, -0.225) from 1.5 s, the sky at 9.5 s, the sheep (0.37, -0.178) from 11 s.
        var clip = ScanContent.Film(folder, "animals", [Path.Combine(root, "animals", "marker.jpg")], 20,
            t => Glide(t, (1, 0, 0), (9, 0.105, -0.225), (10.5, 0, 0.3), (20, 0.37, -0.178)));
        // The first press comes 15 s into the film, while the chicken clip is playing, and stops
        // it. The second, a second later, finds nothing playing and returns to the menu.
        var back = $"{OpenFrame + 15 * FramesPerSecond} key Escape\n{OpenFrame + 16 * FramesPerSecond} key Escape\n";

        var (first, tree) = Run(root, clip, card: 0, frames: OpenFrame + 17 * FramesPerSecond, back, "first");
        var (second, _) = Run(root, clip, card: 0, frames: OpenFrame + 17 * FramesPerSecond, back, "second");

        Assert.DoesNotContain(first, l => l.StartsWith("ERROR"));
        var videos = Path.Combine(root, "animals", "videos");
        Assert.Equal("picture found.", Events(first).First());
        // Whether the glides lose the picture for a moment is the tracker's business; what plays is this.
        Assert.Equal(
        [
            $"playing {videos}/cow.mp4 (hot-spot 'ScanTarget1')",
            "video ended; pause before aiming again.",
            "aiming again.",
            $"playing {videos}/chicken.mp4 (hot-spot 'ScanTarget3')",
            "video stopped by the back control.",
            "video ended; pause before aiming again.",
        ], Events(first).Where(e => !e.StartsWith("picture ")));
        var cow = FrameOf(first, "cow.mp4") - OpenFrame;
        // The glide reaches the cow at 1.5 s, and the hold of about three seconds puts the start
        // near 4.5 s.
        Assert.InRange(cow, (int)(4.0 * FramesPerSecond), (int)(5.0 * FramesPerSecond));
        var chicken = FrameOf(first, "chicken.mp4") - OpenFrame;
        // The cow's clip and the pause after it are over before the sheep is reached at 11 s, so
        // only the hold is added, giving about 14 s.
        Assert.InRange(chicken, (int)(13.5 * FramesPerSecond), (int)(14.8 * FramesPerSecond));
        // Compares the lines with their frame numbers, so a video starting one frame later in the
        // second run would fail the test.
        Assert.Equal(first, second);
        Assert.Contains(tree, n => n.GetProperty("path").GetString() == "Canvas/ARMenu");
    }

    [Fact]
    public void ASingleVideoCollectionPlaysOnFoundStopsOnLostAndPlaysTheNextVideoAfterAClipEnd()
    {
        var root = ScanContent.Install(folder, "animals");
        var cow = File.ReadAllLines(Path.Combine(root, "animals", "targets.csv"))[2];
        // One remaining record switches the scene to single-video mode, where no aiming is needed;
        // its second video shows the index moving on.
        File.WriteAllText(Path.Combine(root, "animals", "targets.csv"), cow + ",pig.mp4");
        // In view for 3.5 s (the cow clip lasts 2.5 s), away for a second, then back until the pig clip plays.
        var clip = ScanContent.Film(folder, "single", [Path.Combine(root, "animals", "marker.jpg")], 8, t => Glide(t, (3.5, 0, 0), (4.5, 2.6, 0), (8, 0, 0)));

        // The picture returns from 4.5 s on, so at 6.5 s the 2.5 s pig clip is still running and
        // the tree shows it playing.
        var (lines, tree) = Run(root, clip, card: 0, frames: OpenFrame + (int)(6.5 * FramesPerSecond));

        var videos = Path.Combine(root, "animals", "videos");
        Assert.Equal(["picture found.", $"playing {videos}/cow.mp4", "clip ended; the next video is current.", "picture lost.", "picture found.", $"playing {videos}/pig.mp4"],
            Events(lines));
        var player = tree.Single(n => n.GetProperty("path").GetString() == "ImageTargetMainLoad/videoPlayer").GetProperty("state").GetProperty("VideoPlayer");
        Assert.Equal($"{videos}/pig.mp4", player.GetProperty("url").GetString());
        Assert.True(player.GetProperty("isPlaying").GetBoolean());
        Assert.True(player.GetProperty("frame").GetInt32() > 0);
        var controller = tree.Single(n => n.GetProperty("path").GetString() == "ImageTargetMainLoad").GetProperty("state").GetProperty("ImageTargetMainLoad");
        Assert.True(controller.GetProperty("tracked").GetBoolean());
        Assert.Equal("ScanTarget0", controller.GetProperty("scanTarget").GetString());
    }

    [Fact]
    public void AGrowthCollectionWithBothPicturesInViewPlaysBothAtOnce()
    {
        var root = ScanContent.Install(folder, "garden");
        var pictures = new[] { Path.Combine(root, "garden", "marker.jpg"), Path.Combine(root, "garden", "flowerbed.jpg") };
        // Film places the picture centres 1.25 apart, at 0 and 1.25, so 0.625 aims midway between
        // them.
        var clip = ScanContent.Film(folder, "garden", pictures, 6, _ => VirtualCameraPose.Default with { TargetX = 0.625, Distance = 2.3, Tilt = 10 });

        var (lines, tree) = Run(root, clip, card: 4, frames: OpenFrame + 5 * FramesPerSecond);

        Assert.DoesNotContain(lines, l => l.Contains("lost"));
        Assert.Contains(lines, l => l.Contains("picture 'marker.jpg' found"));
        Assert.Contains(lines, l => l.Contains("picture 'flowerbed.jpg' found"));
        // Players are taken in tree order, so the marker's comes first and the flowerbed's second
        // in the list of expected videos.
        var players = tree.Where(n => n.GetProperty("path").GetString()!.StartsWith("GrowthPuzzleTarget") && n.GetProperty("name").GetString() == "videoPlayer")
            .Select(n => n.GetProperty("state").GetProperty("VideoPlayer")).ToList();
        Assert.Equal(2, players.Count);
        Assert.All(players, p => Assert.True(p.GetProperty("isPlaying").GetBoolean()));
        // Both clips last 2.5 s: after 5 s each picture has moved on to its second video.
        Assert.Equal(["butterfly.mp4", "grow.mp4"], players.Select(p => Path.GetFileName(p.GetProperty("url").GetString()!)));
    }
}
