/*
 * Sets the length of a UI frame through Clock.Step and checks which clip frame each UI frame
 * shows, reading the number from the picture. StartPlaying brings up the first picture, and
 * Time.FrameCount taken then is the origin for the expected event times. ShownOverFrames steps
 * settled frames, where the worker has caught up, while RunFrames does not wait for it. Handlers
 * of LoopPointReached record or count the ends, so a missing, early or repeated event shows.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Which frame shows when: the clip's own rate, real time, skipping, the end and wraps.</summary>
public class VideoPlaybackTests : VideoTest
{
    /// <summary>
    /// A UI frame of 1/10 s over a 30 fps clip spans three clip frames, hence 0, 3, 6. Time scales
    /// 0 and 4 expect the same list as 1, because playback does not follow game time.
    /// </summary>
    public static TheoryData<float, int, float, int[]> Timings => new()
    {
        // UI frame length, clip rate, game time scale: frames shown from the first one on.
        { 1f / 60, 30, 1f, [0, 0, 1, 1, 2, 2, 3, 3, 4, 4] },
        { 1f / 30, 30, 1f, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { 1f / 10, 30, 1f, [0, 3, 6, 9, 12, 15, 18, 21, 24, 27] },
        { 1f / 20, 60, 1f, [0, 3, 6, 9, 12, 15, 18, 21, 24, 27] },
        { 1f / 30, 30, 0f, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { 1f / 30, 30, 4f, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void FramesShowAtTheClipsOwnRateInRealTimeSkippingWhenTheUiIsSlower(float step, int fps, float timeScale, int[] expected)
    {
        Clock.Step = step;
        Time.TimeScale = timeScale;
        var player = NewPlayer(TestClips.Make(Codec.H264, 40, fps));

        StartPlaying(player);
        var shown = new List<int> { Shown(player) };
        // One fewer than expected, because the picture from StartPlaying is already the first
        // entry.
        shown.AddRange(ShownOverFrames(player, expected.Length - 1));

        Assert.Equal(expected, shown);
        Assert.Equal(expected[^1], player.Frame);
    }

    [Fact]
    public void ADecoderThatFallsBehindStopsTheClipsClockInsteadOfSkippingAhead()
    {
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(Codec.H264, 64));
        StartPlaying(player);

        // Frames flat out without waiting for the worker: the fixed clock outruns decoding.
        RunFrames(30);
        var behind = Shown(player);
        var next = ShownOverFrames(player, 3);

        // The upper bound keeps the next three frames inside the 64-frame clip: 59 + 3 is 62.
        Assert.InRange(behind, 1, 59);
        // Once the worker is waited for again, frames go on one by one; a clock that had kept
        // running would jump ahead here.
        Assert.Equal([behind + 1, behind + 2, behind + 3], next);
    }

    [Theory]
    [InlineData(Codec.H264)]
    [InlineData(Codec.Mpeg4)]
    public void AClipPlaysToItsEndRaisesTheEventOnceAndStops(Codec codec)
    {
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(codec, 12));
        var ends = new List<(int frame, bool playing)>();
        player.LoopPointReached += p => ends.Add((Time.FrameCount, p.IsPlaying));

        StartPlaying(player);
        var first = Time.FrameCount;
        var worker = player.Stream!;
        var shown = new List<int> { Shown(player) };
        while (ends.Count == 0 && shown.Count < 100) shown.AddRange(ShownOverFrames(player, 1));
        var version = player.TargetTexture!.Version;
        // Sixty more frames would reveal a second event or a late picture.
        RunSettledFrames(60);

        // The thirteenth entry repeats 11: on the UI frame that raises the end, the last picture
        // stays up.
        Assert.Equal(Enumerable.Range(0, 12).Append(11), shown);
        // Twelve clip frames at one per UI frame end at first + 12, and IsPlaying is already false
        // inside the handler.
        Assert.Equal([(first + 12, false)], ends);
        Assert.False(player.IsPlaying);
        Assert.Equal((0, 12), (player.Frame, player.FrameCount));
        Assert.Equal(11, Shown(player));
        Assert.Equal(version, player.TargetTexture.Version);
        Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void PlayersSideBySideEachShowTheirOwnClip()
    {
        Clock.Step = 1f / 30;
        var slow = NewPlayer(TestClips.Make(Codec.H264, 40, fps: 15, tint: 40));
        var fast = NewPlayer(TestClips.Make(Codec.Mpeg4, 40, fps: 30, tint: 200));
        slow.Play();
        fast.Play();
        Assert.True(RunUntil(() => slow.IsPlaying && fast.IsPlaying));
        // The two clips may open on different frames, so progress is measured from where each one
        // stands now.
        var slowStart = Shown(slow);
        var fastStart = Shown(fast);

        RunSettledFrames(10);

        // Ten UI frames are a third of a second: five frames at 15 fps, ten at 30.
        Assert.Equal((slowStart + 5, fastStart + 10), (Shown(slow), Shown(fast)));
        Assert.NotSame(slow.TargetTexture, fast.TargetTexture);
        Assert.InRange(TestClips.Tint(slow.TargetTexture!.Pixels, 64, 48), 30, 50);
        Assert.InRange(TestClips.Tint(fast.TargetTexture!.Pixels, 64, 48), 190, 210);
    }

    [Fact]
    public void ALoopingClipWrapsWithoutAGapAndRaisesTheEventAtEveryWrap()
    {
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(Codec.H264, 6), looping: true);
        var ends = new List<int>();
        player.LoopPointReached += _ => ends.Add(Time.FrameCount);

        StartPlaying(player);
        var first = Time.FrameCount;
        var shown = ShownOverFrames(player, 18);

        // Frame 0 comes straight after 5, and the eighteenth frame is the third wrap of the
        // six-frame clip.
        Assert.Equal([1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5, 0], shown);
        Assert.Equal([first + 6, first + 12, first + 18], ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void LoopingSwitchedOnAfterTheDecoderHasReachedTheEndStillWrapsToTheFirstFrame()
    {
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(Codec.Mpeg4, 3));
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        StartPlaying(player);

        player.IsLooping = true; // the three frames and the end are decoded by now
        var shown = ShownOverFrames(player, 7);

        // The first wrap seeks back, so the last frame may stay one UI frame longer (unless the decoder
        // has frame 0 ready within the same frame, as on a busy machine); frame 0 is never skipped,
        // and later wraps are seamless.
        Assert.True(shown.SequenceEqual([1, 2, 2, 0, 1, 2, 0]) || shown.SequenceEqual([1, 2, 0, 1, 2, 0, 1]), string.Join(", ", shown));
        // Both accepted sequences contain two wraps, so the count is the same either way.
        Assert.Equal(2, ends);
    }

    [Fact]
    public void LoopingSwitchedOffMidClipEndsAtTheNextEnd()
    {
        Clock.Step = 1f / 30;
        var player = NewPlayer(TestClips.Make(Codec.H264, 4), looping: true);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        StartPlaying(player);
        // From frame 0 these show 1, 2, 3, 0, 1, so one wrap has been raised already.
        RunSettledFrames(5); // into the second pass; the decoder has wrapped ahead of it

        player.IsLooping = false;
        Assert.True(RunUntil(() => !player.IsPlaying, 20));

        // One wrap plus the final end.
        Assert.Equal(2, ends);
        // Frames decoded ahead for another pass must be dropped, leaving the last frame of this
        // one.
        Assert.Equal(3, Shown(player));
    }
}
