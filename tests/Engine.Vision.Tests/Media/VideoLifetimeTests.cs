/*
 * Ends playback in several ways and checks that the worker behind the player's VideoStream exits.
 * The stream is taken from the player while it plays or opens, because the player lets go of it
 * afterwards. WaitForExit then allows up to 5 s, since the worker finishes on its own thread.
 */
using Engine.Core;
using Engine.Media;

namespace Engine.Tests.Media;

/// <summary>Workers end with the player: stop, deactivation, destruction, a clip switched mid-open.</summary>
public class VideoLifetimeTests : VideoTest
{
    public static TheoryData<string> Endings => new() { "destroy node", "destroy component", "deactivate node", "disable component" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingThePlayersPlaceInTheWorldStopsItAndItsWorker(string ending)
    {
        // Looping, so the clip cannot reach its end and stop by itself, which would hide an ending
        // that does nothing.
        var player = NewPlayer(TestClips.Make(Codec.H264, 30), looping: true);
        StartPlaying(player);
        var worker = player.Stream!;

        switch (ending)
        {
            case "destroy node": Component.Destroy(player.Node); break;
            case "destroy component": Component.Destroy(player); break;
            case "deactivate node": player.Node.SetActive(false); break;
            case "disable component": player.Enabled = false; break;
        }
        // Two frames pass, so an ending need not take full effect within the call itself.
        RunSettledFrames(2);

        Assert.False(player.IsPlaying);
        Assert.Null(player.Stream);
        Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void StoppingWhileTheClipStillOpensLeavesNoWorkerAndNoLateFrame()
    {
        var player = NewPlayer(TestClips.Make(Codec.H264, 30));
        player.Play();
        // The stream exists as soon as Play returns, before the clip has opened.
        var worker = player.Stream!;

        player.Stop(); // before the open result has come back to the UI thread
        // Leaves time for a late open result to arrive; it must neither start playback nor create
        // a texture.
        RunSettledFrames(10);

        Assert.False(player.IsPlaying);
        Assert.Null(player.TargetTexture);
        Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5)));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void ManyStartsAndStopsLeaveNoThreadBehind()
    {
        var path = TestClips.Make(Codec.Mpeg4, 30);
        var player = NewPlayer(path);
        var workers = new List<VideoStream>();

        for (var i = 0; i < 20; i++)
        {
            player.Play();
            workers.Add(player.Stream!);
            // Runs 0, 1 or 2 frames in turn, so Stop meets workers at different stages, including
            // straight after Play.
            RunSettledFrames(i % 3);
            player.Stop();
        }

        Assert.All(workers, worker => Assert.True(worker.WaitForExit(TimeSpan.FromSeconds(5))));
    }
}
