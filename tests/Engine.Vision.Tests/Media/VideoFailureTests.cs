/*
 * Starts players that have a bad file, no URL or an inactive node, and checks the error log
 * together with IsPlaying. A clip opens on a worker, so its failure may arrive after Play has
 * returned; the tests therefore run some frames before they look at the log. The last test reuses
 * a failed player to show that an error does not stick.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Clips that cannot play, and plays that cannot start: an error line, never "playing".</summary>
public class VideoFailureTests : VideoTest
{
    [Theory]
    [InlineData("missing.mp4")]
    [InlineData("notes.txt")]
    [InlineData("empty.mp4")]
    [InlineData("truncated.mp4")]
    public void AnUnplayableFileLogsAnErrorAndNeverReportsPlaying(string name)
    {
        var path = UnreadableFiles.Make(name);
        var player = NewPlayer(path);
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Play();
        // RunUntil tells whether the condition came true within 60 frames; here it must not.
        var everPlayed = RunUntil(() => player.IsPlaying, 60);

        Assert.False(everPlayed);
        // Single fails on a second match as well, so the failure may be logged just once.
        Assert.Single(ErrorLines(), line => line.Contains(path));
        Assert.Null(player.TargetTexture);
        Assert.Null(player.Stream);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void PlayWithoutAUrlLogsAnError()
    {
        var player = NewPlayer("");

        player.Play();
        RunSettledFrames(3);

        Assert.False(player.IsPlaying);
        Assert.Single(ErrorLines(), line => line.Contains("no URL"));
    }

    [Fact]
    public void PlayOnAnInactiveNodeLogsAnErrorAndOpensNothing()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 10));
        player.Node.SetActive(false);

        player.Play();
        RunSettledFrames(3);

        Assert.False(player.IsPlaying);
        Assert.Null(player.Stream);
        Assert.Single(ErrorLines(), line => line.Contains("not active"));
    }

    [Fact]
    public void AFailedClipDoesNotStopTheNextOneFromPlaying()
    {
        var player = NewPlayer(UnreadableFiles.Make("notes.txt"));
        player.Play();
        RunSettledFrames(3);

        player.Url = TestClips.Make(Codec.Mpeg4, 10);
        StartPlaying(player);

        Assert.Equal(0, Shown(player));
        // No filter here: the first file's error must be the whole log, with nothing added by the
        // second clip.
        Assert.Single(ErrorLines());
    }
}
