using Engine.Core;
using Engine.Media;
using TestSupport;

namespace Engine.Tests.Media;

/// <summary>
/// Engine tests with video players. Before each frame the decoding workers are allowed to catch
/// up (their pools full or their clips ended), so with the fixed clock a run is the same every time.
/// </summary>
public abstract class VideoTest : EngineTest
{
    protected const int FrameCap = 2_000;
    private static readonly TimeSpan WorkerPatience = TimeSpan.FromSeconds(10);

    protected static VideoPlayer NewPlayer(string url, bool looping = false)
    {
        var node = World.CurrentScene.AddRoot(new Node("VideoPlayer"));
        var player = node.AddComponent<VideoPlayer>();
        player.Url = url;
        player.IsLooping = looping;
        return player;
    }

    /// <summary>Runs settled frames until <paramref name="condition"/> holds; false when the cap is reached first.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames = FrameCap)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunSettledFrame();
            if (condition()) return true;
        }
        return false;
    }

    protected void RunSettledFrames(int count)
    {
        for (var i = 0; i < count; i++) RunSettledFrame();
    }

    protected void RunSettledFrame()
    {
        foreach (var player in World.FindObjectsOfType<VideoPlayer>(includeInactive: true))
            if (!SpinWait.SpinUntil(() => player.IsSettled, WorkerPatience))
                throw new TimeoutException($"The decoder of {player} did not settle.");
        Loop.RunFrame();
    }

    /// <summary>Plays until the first frame is in the texture: the frame in which playback began.</summary>
    protected void StartPlaying(VideoPlayer player)
    {
        player.Play();
        Assert.True(RunUntil(() => player.IsPlaying), $"{player.Url} never started.");
    }

    protected static int Shown(VideoPlayer player)
    {
        var texture = player.TargetTexture!;
        return TestClips.FrameIndex(texture.Pixels, texture.Width, texture.Height);
    }

    /// <summary>The frame shown after each of the next <paramref name="count"/> settled frames.</summary>
    protected List<int> ShownOverFrames(VideoPlayer player, int count)
    {
        var shown = new List<int>();
        for (var i = 0; i < count; i++)
        {
            RunSettledFrame();
            shown.Add(Shown(player));
        }
        return shown;
    }
}
