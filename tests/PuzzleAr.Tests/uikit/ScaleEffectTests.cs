/*
 * Checks the scale effects ScaleSpawn and ScaleBump by sampling a node's scale frame by frame. Run
 * queues the start in RoutineHost, so the effect begins inside the Update of frame 1, and collects
 * the samples in scales. Entry i of that list belongs to frame i + 1, which is how the tests turn
 * indices into frames. Complete notes the frame in which the effect reports its end.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using TestSupport;
using static Quillfen.Coroutines;

namespace PuzzleAr.Tests.Uikit;

public class ScaleEffectTests : EngineTest
{
    // Made in the constructor body: field initializers run before the base resets the world.
    private readonly RoutineHost host;
    private readonly Node node;
    private readonly List<(int Frame, Vector3 Scale)> scales = new();
    /// <summary>
    /// Stays 0 until an effect completes, which the freezing and stopping tests rely on.
    /// </summary>
    private int completedAt;

    public ScaleEffectTests()
    {
        host = RoutineHost.Create();
        node = World.CurrentScene.AddRoot(new Node("popup"));
    }

    private void Complete() => completedAt = Time.FrameCount;

    /// <summary>Starts the routine in the first frame's Update and notes the scale after the start and after every frame.</summary>
    private void Run(Func<IEnumerator> routine, int frames)
    {
        // The routine comes as a delegate so that the effect is also created inside the Update.
        // The sample follows the start directly and so shows what the first step has already done.
        host.InNextUpdate(() =>
        {
            host.StartRoutine(routine());
            scales.Add((Time.FrameCount, node.LocalScale));
        });
        RunFrames(1);
        for (var i = 0; i < frames; i++)
        {
            RunFrames(1);
            scales.Add((Time.FrameCount, node.LocalScale));
        }
    }

    [Fact]
    public void ScaleSpawnPopsInFastOvershootsByTheBumpAndSettlesOnTheScaleItHad()
    {
        Run(() => ScaleSpawn(node, Complete), 25);
        var x = scales.Select(s => s.Scale.X).ToArray();

        Assert.InRange(x[0], 0.01f, 0.2f); // the first step already shows something
        var peak = Array.IndexOf(x, x.Max());
        Assert.Equal(1.1f, x[peak], 5);
        // 0.225 s at 60 frames a second is 13.5 steps, rounded up to 14, so the peak falls in
        // frame 14, which is index 13.
        Assert.Equal(13, peak); // 0.225 s of growth at 1/60 s: 14 steps
        var growth = Enumerable.Range(0, peak).Select(i => x[i + 1] - x[i]).ToArray();
        Assert.All(growth, step => Assert.True(step >= 0));
        Assert.True(growth[0] > 3 * growth[^1], "the growth starts fast and flattens out");
        Assert.All(x.Skip(peak).Zip(x.Skip(peak + 1)), p => Assert.True(p.Second <= p.First));
        // The peak is in frame 14, settling takes frames 15 to 19, and frame 20 sets the end scale
        // and completes.
        Assert.Equal(20, completedAt); // five settling steps, then the exact end scale
        Assert.All(scales.Where(s => s.Frame >= 20), s => Assert.Equal(Vector3.One, s.Scale));
    }

    [Theory]
    [InlineData("current", 1.1f, 20)]
    [InlineData("current, bump", 1.5f, 20)]
    [InlineData("current, bump, time", 1.5f, 32)]
    [InlineData("end", 1.1f, 20)]
    [InlineData("end, bump", 1.5f, 20)]
    [InlineData("end, bump, time", 1.5f, 32)]
    public void EveryScaleSpawnFormTakesItsDefaultsFromTheConstants(string form, float peakFactor, int completionFrame)
    {
        node.LocalScale = new Vector3(2, 4, 1);
        // Read before the effect starts, since its first step already overwrites the scale. The
        // forms without an end must settle on this (2, 4, 1), the others on (3, 1, 2) whatever the
        // node had.
        var end = form.StartsWith("end") ? new Vector3(3, 1, 2) : node.LocalScale;
        Run(() => form switch
        {
            "current" => ScaleSpawn(node, Complete),
            "current, bump" => ScaleSpawn(node, 0.5f, Complete),
            "current, bump, time" => ScaleSpawn(node, 0.5f, 0.5f, Complete),
            "end" => ScaleSpawn(node, end, Complete),
            "end, bump" => ScaleSpawn(node, end, 0.5f, Complete),
            _ => ScaleSpawn(node, end, 0.5f, 0.5f, Complete),
        }, 35);

        // The peak is the end scale times 1 + bump, for example (2, 4, 1) × 1.5 = (3, 6, 1.5).
        // Forms that leave the bump out must reach the factor 1.1.
        var peak = scales.MaxBy(s => s.Scale.X).Scale;
        Assert.True(Vector3.Distance(end * peakFactor, peak) < 1e-4f, $"peak {peak}");
        Assert.Equal(completionFrame, completedAt);
        Assert.Equal(end, node.LocalScale);
    }

    [Fact]
    public void ScaleSpawnWithoutTimeSetsTheEndScaleAtOnce()
    {
        // No frames beyond the starting one: the single sample, taken right after the start, must
        // already show the end scale, and the callback must have run in frame 1.
        Run(() => ScaleSpawn(node, new Vector3(2, 2, 2), 0.1f, 0f, Complete), 0);

        Assert.Equal([(1, new Vector3(2, 2, 2))], scales);
        Assert.Equal(1, completedAt);
    }

    [Fact]
    public void ScaleBumpGoesUpHoldsAndComesBackToExactlyTheStartScale()
    {
        Clock.Step = 0.2f; // a phase of 0.45 s takes three steps, the hold of 0.1 s one frame
        // Frames 1 to 3 go up, frame 4 holds, frames 5 to 7 come down and frame 8 completes on the
        // exact start scale. In frame 7 the scale is compared with a tolerance only.
        Run(() => ScaleBump(node, 1.2f, 1f, Complete), 8);
        var x = scales.Select(s => s.Scale.X).ToArray();

        Assert.True(x[0] > 1f && x[0] < x[1] && x[1] < 1.2f);
        Assert.Equal(1.2f, x[2], 5); // frame 3: top of the pulse
        Assert.Equal(x[2], x[3]); // frame 4: holding
        Assert.True(x[4] < 1.2f && x[4] > x[5] && x[5] > 1f);
        Assert.Equal(1f, x[6], 5);
        Assert.Equal(8, completedAt);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void ScaleBumpFromAGivenStartUsesTheBumpAsAFactor()
    {
        Clock.Step = 0.2f;
        // Must be ignored in favour of the given start: the top is (2, 1, 4) × 1.5 = (3, 1.5, 6),
        // and the effect returns to (2, 1, 4).
        node.LocalScale = new Vector3(9, 9, 9);
        Run(() => ScaleBump(node, new Vector3(2, 1, 4), 1.5f, 1f, Complete), 8);

        Assert.True(Vector3.Distance(new Vector3(3, 1.5f, 6), scales[2].Scale) < 1e-4f);
        Assert.Equal(new Vector3(2, 1, 4), node.LocalScale);
    }

    [Fact]
    public void ScaleBumpWithoutTimeStillHoldsForOneFrame()
    {
        // Up and down take no time, yet the hold between them lasts until the next frame, so
        // completion comes in frame 2 and not in frame 1.
        Run(() => ScaleBump(node, 2f, 0f, Complete), 2);

        Assert.Equal(2, completedAt);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesTheScaleEffects()
    {
        // Without passing time each effect stays at its beginning: the spawn at zero scale, the
        // bump at the scale the node had. Both share one callback, so completedAt covers the two.
        Time.TimeScale = 0f;
        var other = World.CurrentScene.AddRoot(new Node("other"));
        host.InNextUpdate(() => host.StartRoutine(ScaleBump(other, 2f, 1f, Complete)));
        Run(() => ScaleSpawn(node, Complete), 30);

        Assert.All(scales, s => Assert.Equal(Vector3.Zero, s.Scale));
        Assert.Equal(Vector3.One, other.LocalScale);
        Assert.Equal(0, completedAt);
    }

    [Fact]
    public void StoppingTheHostLeavesTheScaleWhereItWas()
    {
        // Six frames in all, well before the peak in frame 14, so the effect is stopped while
        // growing. Stopping neither restores the scale nor calls the callback.
        Run(() => ScaleSpawn(node, Complete), 5);
        var reached = node.LocalScale;
        host.StopAllRoutines();
        RunFrames(30);

        Assert.Equal(reached, node.LocalScale);
        Assert.Equal(0, completedAt);
    }
}
