/*
 * Drives a player through its public controls and reads the outcome back from the pixels, since
 * each clip frame is a colour that spells its number. The constructor makes a UI frame last 1/30
 * s, the clips' own rate, so one settled frame moves the picture on by one and the expected values
 * are plain counts. StartPlaying leaves frame 0 on the texture; Shown reads the current number and
 * ShownOverFrames lists the numbers over the next frames. Tints tell two clips apart where a test
 * switches between them.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>What callers do to a playing clip: seek, restart, stop, pause, switch clips.</summary>
public class VideoControlTests : VideoTest
{
    public VideoControlTests() => Clock.Step = 1f / 30;

    [Theory]
    [InlineData(Codec.H264, 0)]
    [InlineData(Codec.H264, 5)]
    [InlineData(Codec.Mpeg4, 0)]
    [InlineData(Codec.Mpeg4, 5)]
    public void SettingTheFramePositionGoesOnFromThatFrame(Codec codec, int target)
    {
        var player = NewPlayer(TestClips.Make(codec, 30));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        StartPlaying(player);
        RunSettledFrames(20);

        // Playback is at about frame 20 here, so both targets lie behind it and the decoder has to
        // go back.
        player.Frame = target;
        var shown = ShownOverFrames(player, 4);

        // The first UI frame after the seek shows the target itself, not the one after it, so four
        // frames end on target + 3.
        Assert.Equal([target, target + 1, target + 2, target + 3], shown);
        Assert.Equal(target + 3, player.Frame);
        Assert.True(player.IsPlaying);
        // Jumping backwards must not count as a wrap.
        Assert.Equal(0, ends);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1_000, 29)]
    public void AFramePositionOutsideTheClipIsHeldToItsFirstOrLastFrame(int requested, int expected)
    {
        // Thirty frames are numbered 0 to 29, so -5 becomes 0 and 1,000 becomes 29.
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        StartPlaying(player);
        RunSettledFrames(10);

        player.Frame = requested;
        RunSettledFrame();

        Assert.Equal(expected, Shown(player));
    }

    [Fact]
    public void StopEndsPlaybackAndTheWorkerAndLeavesTheLastPicture()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        StartPlaying(player);
        RunSettledFrames(5);
        // Held in a local so its exit can be checked after Stop, whatever player.Stream returns by
        // then.
        var worker = player.Stream!;

        player.Stop();
        // Read after Stop, so an equal version later proves that no picture was written during the
        // 40 frames, more than the clip had left.
        var version = player.TargetTexture!.Version;
        RunSettledFrames(40);

        Assert.False(player.IsPlaying);
        Assert.Equal(version, player.TargetTexture.Version);
        // The texture keeps picture 5 while the player's position goes back to 0: the two are
        // separate after Stop.
        Assert.Equal(5, Shown(player));
        Assert.Equal(0, player.Frame);
        Assert.Equal(0, ends);
        Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void PlayAfterStopStartsAgainFromTheFirstFrame()
    {
        var player = NewPlayer(TestClips.Make(Codec.Mpeg4, 30));
        StartPlaying(player);
        RunSettledFrames(8);
        player.Stop();

        StartPlaying(player);

        Assert.Equal(0, Shown(player));
        Assert.Equal([1, 2], ShownOverFrames(player, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAfterTheClipHasEndedStartsFromTheFirstFrame(bool newUrl)
    {
        // Six frames bring the natural end quickly. With newUrl the second play opens another
        // codec and length; without it the same file is played again.
        var player = NewPlayer(TestClips.Make(Codec.H264, 6, tint: 40));
        StartPlaying(player);
        Assert.True(RunUntil(() => !player.IsPlaying));

        if (newUrl) player.Url = TestClips.Make(Codec.Mpeg4, 20, tint: 200);
        StartPlaying(player);

        // The ended clip leaves its last picture, frame 5, on the texture, so a 0 has to come from
        // the new play.
        Assert.Equal(0, Shown(player));
        Assert.Equal([1, 2], ShownOverFrames(player, 2));
    }

    [Fact]
    public void PauseHoldsTheFrameAndPlayGoesOnFromIt()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        StartPlaying(player);
        RunSettledFrames(4);

        player.Pause();
        var held = ShownOverFrames(player, 10);
        Assert.True(player.IsPaused);
        Assert.False(player.IsPlaying);
        player.Play();
        var resumed = ShownOverFrames(player, 3);

        Assert.All(held, frame => Assert.Equal(4, frame));
        // Goes on with 5, not 15: the ten paused UI frames do not count towards the clip's time.
        Assert.Equal([5, 6, 7], resumed);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void AHandlerOfTheEndCanStopSwitchTheClipRewindAndPlayAgain()
    {
        // What a marker that cycles its videos does at each clip end.
        var clips = new[] { TestClips.Make(Codec.H264, 4, tint: 40), TestClips.Make(Codec.Mpeg4, 5, tint: 200) };
        var player = NewPlayer(clips[0]);
        var current = 0;
        player.LoopPointReached += p =>
        {
            // These calls run while the player is still raising its event, so it has to bear being
            // stopped, switched and restarted from inside its own handler.
            p.Stop();
            current = (current + 1) % clips.Length;
            p.Url = clips[current];
            p.Frame = 0;
            p.Play();
        };
        StartPlaying(player);

        var seen = new List<(int tint, int frame)>();
        // Twelve entries are wanted; the limit of 40 frames keeps a player that hangs from looping
        // forever.
        for (var i = 0; i < 40 && seen.Count < 12; i++)
        {
            RunSettledFrame();
            // Between two clips the next one may still be opening, and the texture would show the
            // old picture.
            if (!player.IsPlaying) continue;
            var texture = player.TargetTexture!;
            var entry = (TestClips.Tint(texture.Pixels, texture.Width, texture.Height) < 128 ? 1 : 2, Shown(player));
            // Repeats are dropped, so the list holds the order of pictures and not how long each
            // stayed.
            if (seen.Count == 0 || seen[^1] != entry) seen.Add(entry);
        }

        // Starts at frame 1 because StartPlaying has already shown frame 0: three frames left of
        // the first clip, five of the second, then four of the first again make twelve.
        Assert.Equal([(1, 1), (1, 2), (1, 3), (2, 0), (2, 1), (2, 2), (2, 3), (2, 4), (1, 0), (1, 1), (1, 2), (1, 3)], seen);
    }

    [Fact]
    public void ANewUrlStopsWhatPlaysAndTheNextPlayOpensIt()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 30, tint: 40));
        StartPlaying(player);
        RunSettledFrames(3);
        var worker = player.Stream!;

        player.Url = TestClips.Make(Codec.H264, 30, tint: 200);
        // Checked before another frame runs: setting the URL stops playback within the setter.
        Assert.False(player.IsPlaying);
        Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5)));
        StartPlaying(player);

        var texture = player.TargetTexture!;
        Assert.InRange(TestClips.Tint(texture.Pixels, texture.Width, texture.Height), 190, 210);
        Assert.Equal(0, Shown(player));
    }

    [Fact]
    public void SettingTheSameUrlAgainLeavesPlaybackAlone()
    {
        var path = TestClips.Make(Codec.H264, 30);
        var player = NewPlayer(path);
        StartPlaying(player);
        RunSettledFrames(3);

        player.Url = path;
        RunSettledFrame();

        Assert.True(player.IsPlaying);
        // Three frames before the assignment and one after it give 4; a restart would show a lower
        // number.
        Assert.Equal(4, Shown(player));
    }
}
