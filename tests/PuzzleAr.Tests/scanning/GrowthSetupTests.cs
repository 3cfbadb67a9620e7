/*
 * Tests how the growth scene turns targets.csv into tracked pictures, and how each picture plays
 * its own list of videos. BuildGrowth writes the file, selects the collection, installs the clips
 * and adds the GrowthSetup; the tests then call OnFound and OnLost on the resulting targets
 * themselves. Time runs in the lockstep set up by ScanRig, so clip lengths can be counted in
 * frames.
 */
using Engine.Core;
using Engine.Media;
using PuzzleAr.Catalogue;
using PuzzleAr.Scanning;
using PuzzleAr.Scenes;

namespace PuzzleAr.Tests.Scanning;

/// <summary>The growth scene's pictures on a fake tracker (the test calls found and lost) with real players on real clips.</summary>
public sealed class GrowthSetupTests : ScanRig
{
    /// <summary>
    /// Null until BuildGrowth has run, so a test calls that before it reads the targets.
    /// </summary>
    private GrowthSetup setup = null!;

    private void BuildGrowth(string targets)
    {
        Folder.Write("garden/targets.csv", targets);
        // The collection is selected before InstallClips, which copies into the video folder of
        // the current selection.
        PuzzleInfo.SelectPuzzle("garden", "garden", true);
        InstallClips();
        setup = World.CurrentScene.AddRoot(new Node("GrowthSetup")).AddComponent(new GrowthSetup
        {
            growthPuzzleTargetTemplate = () =>
            {
                var node = new Node("GrowthPuzzleTarget");
                var player = new Node("videoPlayer", node).AddComponent(new VideoPlayer());
                node.AddComponent(new GrowthPuzzleTarget { videoPlayer = player, Type = Engine.Ar.MarkerPathKind.Absolute });
                return node;
            },
        });
        RunFrames(1);
    }

    private static string? Playing(GrowthPuzzleTarget target) =>
        target.videoPlayer!.IsPlaying ? Path.GetFileNameWithoutExtension(target.videoPlayer.Url) : null;

    [Fact]
    public void EachLineMakesATrackedPictureInFileOrderReadFromTheCollectionFolder()
    {
        BuildGrowth("// picture,videos\r\nmarker.jpg,a1.mp4,a2.mp4\r\n\r\nflowerbed.jpg,b1.mp4\r\nlonely.jpg");

        Assert.Equal(["marker.jpg", "flowerbed.jpg"], setup.growthPuzzleTargets.Select(t => Path.GetFileName(t.TargetPath)));
        Assert.All(setup.growthPuzzleTargets, t => Assert.Equal(PuzzleInfo.PuzzlePath + "/" + Path.GetFileName(t.TargetPath), t.TargetPath));
        Assert.Equal(["GrowthPuzzleTarget0", "GrowthPuzzleTarget1"], setup.growthPuzzleTargets.Select(t => t.Node.Name));
        Assert.Equal(["a1.mp4", "a2.mp4"], setup.growthPuzzleTargets[0].VideoNames);
        // Two videos must not loop, or the first would never give way to the second; a lone video
        // loops in the player.
        Assert.False(setup.growthPuzzleTargets[0].videoPlayer!.IsLooping);
        Assert.True(setup.growthPuzzleTargets[1].videoPlayer!.IsLooping);
        Assert.Contains(ErrorLines(), l => l.Contains("line 3") && l.Contains("empty"));
        Assert.Contains(ErrorLines(), l => l.Contains("line 5") && l.Contains("no video"));
    }

    [Fact]
    public void SeveralVideosCycleInOrderEachFromItsFirstFrameWhileOneVideoLoopsAndBothPlayAtOnce()
    {
        BuildGrowth("marker.jpg,a1.mp4,a2.mp4,a3.mp4\nflowerbed.jpg,b1.mp4");
        var (cycling, looping) = (setup.growthPuzzleTargets[0], setup.growthPuzzleTargets[1]);
        cycling.OnFound();
        looping.OnFound();

        var order = new List<string?>();
        // A clip has 12 frames at 30 per second, which is 24 engine frames at 60. Five clips take
        // 120 frames, and 10 are added for slack.
        for (var i = 0; i < 5 * ClipFrames * 2 + 10; i++)
        {
            RunFrames(1);
            Assert.Equal("b1", Playing(looping));
            // A name is added only when it differs from the last one, so 24 frames of a1 give one
            // entry.
            if (Playing(cycling) is { } clip && (order.Count == 0 || order[^1] != clip)) order.Add(clip);
        }

        Assert.Equal(["a1", "a2", "a3", "a1", "a2"], order.Take(5));
        // The single video loops on its own: it was started once.
        Assert.Single(Log.Lines(), l => l.Message.Contains("playing") && l.Message.Contains("b1.mp4"));
    }

    [Fact]
    public void LosingThePictureStopsItsVideoAndFindingItAgainStartsTheSameVideoFromTheBeginning()
    {
        BuildGrowth("marker.jpg,a1.mp4,a2.mp4,a3.mp4");
        var target = setup.growthPuzzleTargets[0];
        target.OnFound();
        while (Playing(target) != "a2") RunFrames(1);
        // Eight engine frames are about four clip frames, enough to leave the first frame while a2
        // still has most of its length to go.
        RunFrames(8);
        Assert.True(target.videoPlayer!.Frame > 0);

        target.OnLost();
        Assert.False(target.videoPlayer.IsPlaying);
        Assert.False(target.Node.ActiveSelf);
        // Thirty frames are longer than a whole clip of 24, so a video that had kept running
        // unseen would have reached its end by now.
        RunFrames(30);
        target.OnFound();
        RunFrames(1);

        Assert.Equal("a2", Playing(target));
        Assert.InRange(target.videoPlayer.Frame, 0, 1);
    }

    [Fact]
    public void AnimateDoneDestroyRemovesItsNodeAtTheEndOfTheFrame()
    {
        var node = World.CurrentScene.AddRoot(new Node("sparkle"));
        var destroyer = node.AddComponent<AnimateDoneDestroy>();

        destroyer.Destroy();
        // Destruction is deferred: the node outlives the call and is gone once the frame has run.
        Assert.False(node.IsDestroyed);
        RunFrames(1);

        Assert.True(node.IsDestroyed);
    }
}
