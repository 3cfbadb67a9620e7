using Engine.Core;

namespace Engine.Tests.Media;

/// <summary>Headless runs: the player waits for its worker, so it opens inside Play and shows each frame at its own time without any settling.</summary>
public class VideoLockstepTests : VideoTest
{
    public VideoLockstepTests() => Time.Lockstep = true;

    [Fact]
    public void PlayOpensTheClipAtOnceAndEveryFrameShowsAtItsTimeToTheClipsEnd()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 20, 30));
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Play();
        Assert.True(player.IsPlaying);
        var shown = new List<int>();
        for (var i = 0; i < 44 && player.IsPlaying; i++)
        {
            RunFrames(1);
            if (player.IsPlaying) shown.Add(Shown(player));
        }

        // 60 frames a second over a 30 fps clip: each clip frame twice, from the first.
        Assert.Equal(Enumerable.Range(0, 20).SelectMany(f => new[] { f, f }), shown);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AClipThatCannotBeOpenedFailsInsidePlay()
    {
        var player = NewPlayer(Path.Combine(TestClips.Folder, "no-such-clip.mp4"));

        player.Play();

        Assert.False(player.IsPlaying);
        Assert.Contains(ErrorLines(), l => l.Contains("no-such-clip.mp4"));
    }
}
