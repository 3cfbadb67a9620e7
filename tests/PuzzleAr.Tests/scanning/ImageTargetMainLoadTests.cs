/*
 * Tests the scan controller's cycle of aiming, holding, playing and pausing, and the single-video
 * mode that a file with one record selects. Build from ScanRig creates the scene out of
 * targets.csv text; Found, Aim and Lost then stand in for the tracker while frames run in
 * lockstep. The bounds used here put both the hold time and the pause after a video between 2.9
 * and about 3.1 seconds. One video index is shared by the hot-spots and moves on when a clip ends
 * or is stopped by the back control, but not when the picture is lost.
 */
using Engine.Core;
using PuzzleAr.Scanning;

namespace PuzzleAr.Tests.Scanning;

public sealed class ImageTargetMainLoadTests : ScanRig
{
    // Three hot-spots side by side along the middle of the picture, and one without videos.
    private static readonly string Three = string.Join("\n", "// a, b and c", Square(-0.3f, 0, "a1", "a2", "a3"), Square(-0.1f, 0, "b1"), Square(0.3f, 0, "c1"), Square(0.3f, 0.25f));

    [Fact]
    public void RestingOnAHotspotForTheHoldTimePlaysItsVideoOverThePictureAndThenPausesBeforeAimingAgain()
    {
        Build(Three);
        Assert.False(Controller.IsSingleVideo);
        Assert.Equal(["ScanTarget0", "ScanTarget1", "ScanTarget2", "ScanTarget3"], Controller.ScanTargets.Select(t => t.Node.Name));
        Assert.True(Frame.ActiveSelf && Reticle.ActiveSelf);

        Found(-0.3f, 0);
        RunSeconds(2.9);
        Assert.False(Player.IsPlaying);
        Assert.InRange(Controller.HoldProgress, 0.9f, 1f);
        // After 2.9 s of holding, the rest of the hold time must pass within ten more frames.
        var started = RunUntilPlaying();

        Assert.InRange(started, 1, 10);
        Assert.Equal("a1", PlayingClip);
        Assert.True(SurfaceShown);
        Assert.False(Frame.ActiveSelf || Reticle.ActiveSelf);
        Assert.False(Controller.CanPlay);

        var played = RunWhilePlaying();
        // Twelve clip frames at 30 per second last 24 engine frames, with two either way for the
        // start and the end.
        Assert.InRange(played, ClipFrames * 2 - 2, ClipFrames * 2 + 2);
        RunFrames(1);
        Assert.False(SurfaceShown);
        Assert.True(Frame.ActiveSelf && Reticle.ActiveSelf);
        Assert.Equal(1, Controller.VideoUrlIndex);
        Assert.False(Controller.CanPlay);
        // The pause is bracketed from both sides: aiming is still blocked after 2.9 s and open
        // again 0.2 s later.
        RunSeconds(2.9);
        Assert.False(Controller.CanPlay);
        RunSeconds(0.2);
        Assert.True(Controller.CanPlay);

        RunSeconds(3.1);
        Assert.Equal("a2", PlayingClip);
    }

    /// <summary>
    /// Holds the second aim's x, the clip expected about a second later (null for none) and the
    /// text shown on failure. Hot-spot a spans x from -0.4 to -0.2 and b from -0.2 to 0, so they
    /// touch, while 0.1 lies in the gap before c begins at 0.2.
    /// </summary>
    public static TheoryData<float, string?, string> Aims => new()
    {
        // Two seconds on a, then one on its neighbour b without a frame in between that hits nothing: b plays.
        { -0.1f, "b1", "the neighbour keeps the time held" },
        // A frame that hits only the bare picture resets the hold time.
        { 0.1f, null, "the gap resets" },
        // A hot-spot without videos holds the aim no more than the bare picture.
        { 0.3f + 1e-3f, null, "nothing to play" },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void SwitchingHotspotsKeepsTheHoldTimeWhileAFrameOnNothingResetsIt(float secondX, string? expected, string why)
    {
        Build(Three);
        Found(-0.3f, 0);
        RunSeconds(2);
        // An x above 0.25 is paired with y 0.25, which hits the hot-spot without videos instead of
        // c, which has the same x at y 0.
        Aim(secondX, secondX > 0.25f ? 0.25f : 0);
        if (expected == null)
        {
            RunFrames(1);
            Aim(-0.3f, 0);
        }
        // Time held now totals 3.1 s if it was kept, enough to play, but only 1.1 s if the single
        // frame away reset it. In that case another 2.1 s on a completes a fresh hold.
        RunSeconds(1.1);

        Assert.True(expected == PlayingClip || (expected == null && !Player.IsPlaying), why);
        if (expected != null) return;
        RunSeconds(2.1);
        Assert.Equal("a1", PlayingClip);
    }

    [Fact]
    public void TheSharedVideoIndexIsWrappedIntoTheAimedHotspotsList()
    {
        Build(Three);
        Found(-0.3f, 0);
        foreach (var expected in new[] { "a1", "a2" })
        {
            RunUntilPlaying();
            Assert.Equal(expected, PlayingClip);
            RunWhilePlaying();
            // Waits out the pause after the clip, so that the next wait for a video has only the
            // hold time ahead of it.
            RunSeconds(3.1);
        }
        Assert.Equal(2, Controller.VideoUrlIndex);

        Aim(-0.1f, 0);
        RunUntilPlaying();

        // Index 2 wraps to 0 in b's list of one video. Moving on after the clip wraps within that
        // list again, which is why 0 is expected below rather than 3.
        Assert.Equal("b1", PlayingClip);
        RunWhilePlaying();
        RunFrames(1);
        Assert.Equal(0, Controller.VideoUrlIndex);
    }

    [Fact]
    public void TheBackControlStopsAPlayingVideoAndWithNoneReturnsToTheMenu()
    {
        Build(Three);
        Found(-0.3f, 0);
        RunUntilPlaying();
        RunFrames(5);

        Controller.OnBackClick();
        RunFrames(1);

        Assert.False(Player.IsPlaying);
        Assert.False(SurfaceShown);
        // Stopping by hand counts as an ended clip: the index moves on and the usual pause
        // follows. The second press finds nothing playing and therefore leaves for the menu.
        Assert.Equal(1, Controller.VideoUrlIndex);
        RunSeconds(2.9);
        Assert.False(Controller.CanPlay);
        RunSeconds(0.2);
        Assert.True(Controller.CanPlay);
        Assert.Equal(-1, SceneManager.ActiveSceneIndex);

        Controller.OnBackClick();
        RunFrames(1);
        Assert.Equal(Scenes.Scenes.Menu, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void LosingThePictureStopsTheVideoAtOnceAndTheSameVideoPlaysAfterTheHoldTimeWithoutAPause()
    {
        Build(Three);
        Found(-0.3f, 0);
        RunUntilPlaying();
        RunFrames(5);

        Lost();

        Assert.False(Player.IsPlaying);
        Assert.False(Controller.Node.ActiveSelf);
        // Unlike a clip end, a loss starts no pause and keeps the index at a1, but the time held
        // is dropped, so the full hold is needed again.
        Assert.True(Controller.CanPlay);
        Assert.Equal(0, Controller.TimeInCenter);
        RunSeconds(1);
        Found(-0.3f, 0);
        RunSeconds(2.9);
        Assert.False(Player.IsPlaying);
        RunUntilPlaying(maxFrames: 10);
        Assert.Equal("a1", PlayingClip);
    }

    [Fact]
    public void ASingleRecordPlaysOnFoundStopsOnLostAndMovesOnAfterEachClipEnd()
    {
        Build("// one\n" + Square(0, 0, "a1", "a2"));
        Assert.True(Controller.IsSingleVideo);
        Assert.False(Frame.ActiveSelf || Reticle.ActiveSelf);

        var played = new List<string?>();
        for (var round = 0; round < 3; round++)
        {
            Found(0.45f, 0.3f); // aimed off the hot-spot: single-video mode does not aim
            RunFrames(1);
            played.Add(PlayingClip);
            Assert.True(SurfaceShown);
            Assert.False(Frame.ActiveSelf || Reticle.ActiveSelf);
            // Playing to the end moves the index on, so three rounds give a1, a2 and, wrapped, a1
            // again.
            RunWhilePlaying();
            Lost();
            Assert.False(SurfaceShown);
        }
        Found();
        // The index stands at a2 here. Losing the picture after three frames must not move it, so
        // finding it again gives a2 once more.
        RunFrames(3);
        Lost();
        Found();
        RunFrames(1);

        Assert.Equal(["a1", "a2", "a1"], played);
        Assert.Equal("a2", PlayingClip);
    }

    /// <summary>
    /// The first case has no record at all. The second has two, since one would switch to
    /// single-video mode, and the aim at (0, 0) falls inside the first of them, leaving the
    /// disabled auto-play as the reason nothing starts.
    /// </summary>
    [Theory]
    [InlineData("// only a comment\n// and another", true)]
    [InlineData("Points[(-0.1|-0.1)(0.1|-0.1)(0.1|0.1)(-0.1|0.1)],0,0,0,1,1,1,a1.mp4\nPoints[(0.2|0)(0.3|0)(0.3|0.1)],0,0,0,1,1,1,b1.mp4", false)]
    public void NoHotspotsOrNoAutoPlayNeverPlaysAnything(string targets, bool autoPlay)
    {
        Build(targets, autoPlayOnFound: autoPlay);
        Found();

        RunSeconds(5);

        Assert.False(Controller.IsSingleVideo);
        Assert.False(Player.IsPlaying);
        Assert.Equal(0, Controller.HoldProgress);
    }

    [Fact]
    public void MalformedAndEmptyLinesAreSkippedWithTheirLineNumberAndTheOtherHotspotsWork()
    {
        Build(string.Join("\n", Square(-0.3f, 0, "a1"), "", "Points[(0|0)],x,0,0,1,1,1", "Points[(0|0)]", Square(0.3f, 0, "c1")));

        Assert.Equal(2, Controller.ScanTargets.Count);
        Assert.Contains(ErrorLines(), l => l.Contains("line 2") && l.Contains("empty"));
        Assert.Contains(ErrorLines(), l => l.Contains("line 3") && l.Contains("position x 'x'"));
        Assert.Contains(ErrorLines(), l => l.Contains("line 4") && l.Contains("fields"));
        // Counting the child nodes as well shows that rejected lines leave no half-built hot-spot
        // behind.
        Assert.Equal(2, Controller.Node.Children.Count(c => c.GetComponent<ScanTarget>() != null));
        Found(0.3f, 0);
        // 200 frames are 3.3 s, just over one hold time, so c1 has to start on the first hold.
        RunUntilPlaying(maxFrames: 200);
        Assert.Equal("c1", PlayingClip);
    }

    [Fact]
    public void AVideoThatCannotBePlayedLeavesTheSceneWaitingUntilThePictureIsFoundAgain()
    {
        Build(string.Join("\n", Square(-0.3f, 0, "missing"), Square(0.3f, 0, "c1")));
        Found(-0.3f, 0);
        // The hold time passes and playing is attempted, but InstallClips supplies no missing.mp4.
        // Four seconds on a playable hot-spot then change nothing, because only losing and finding
        // the picture ends the wait.
        RunSeconds(3.2);
        Assert.Contains(ErrorLines(), l => l.Contains("missing.mp4"));
        Aim(0.3f, 0);
        RunSeconds(4);
        Assert.False(Player.IsPlaying);

        Lost();
        Found(0.3f, 0);
        RunUntilPlaying(maxFrames: 200);

        Assert.Equal("c1", PlayingClip);
    }

    [Fact]
    public void SaveAllTargetsWritesTheShownHotspotsAsRecordsSeparatedByLineFeeds()
    {
        Build(Three);
        Found();

        Controller.SaveAllTargets();

        var bytes = File.ReadAllBytes(ImageTargetMainLoad.SavedTargetsPath);
        // These three bytes are the UTF-8 byte order mark. The text after it equals the input
        // without its comment line and has no line feed at the end.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = System.Text.Encoding.UTF8.GetString(bytes[3..]);
        Assert.Equal(string.Join("\n", Three.Split('\n').Skip(1)), text);
    }
}
