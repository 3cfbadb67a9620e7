/*
 * Pins down when routines resume in relation to frames, drawing, game time and the state of their
 * owner. The tests start iterators on one Host component, advance with RunFrames and read the
 * frame-stamped entries in trace. Steps and Draw write to the same list, so its order shows
 * whether a step ran before or after its frame was drawn.
 */
using System.Collections;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private readonly List<string> trace = new();
    private readonly Host host;

    private sealed class Host : Component;

    public RoutineTests()
    {
        host = World.CurrentScene.AddRoot(new Node("host")).AddComponent(new Host());
    }

    protected override void Draw() => trace.Add($"draw {Time.FrameCount}");

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so an entry proves that the
    /// routine was stepped. With steps at 0 it writes just the end entry and never waits.
    /// </summary>
    private IEnumerator Steps(object? wait, int steps = 2)
    {
        for (var i = 0; i < steps; i++)
        {
            trace.Add($"step {i} @{Time.FrameCount}");
            yield return wait;
        }
        trace.Add($"end @{Time.FrameCount}");
    }

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndNullWaitsOneFrame()
    {
        RunFrames(1);
        host.StartRoutine(Steps(null));
        // Frame 1 is already drawn when the routine starts, so its first step follows "draw 1"
        // with the same frame number. Later steps come before the draw of their frame.
        Assert.Equal(["draw 1", "step 0 @1"], trace);
        RunFrames(2);
        Assert.Equal(["draw 1", "step 0 @1", "step 1 @2", "draw 2", "end @3", "draw 3"], trace);
    }

    /// <summary>
    /// With 0.25 s per frame, 0.6 s is passed at 0.75, the third frame, while 0.5 s is met exactly
    /// at the second, so reaching the time is enough. Ten steps of 0.1 must add up to a full second
    /// despite float rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 1)]     // zero seconds still waits one frame
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.6f, 0.25f, 3)]
    [InlineData(1f, 0.1f, 10)]
    public void SecondsCountGameTimeFromTheNextFrameOn(float seconds, float step, int framesWaited)
    {
        Clock.Step = step;
        RunFrames(1);
        var routine = host.StartRoutine(Steps(Wait.Seconds(seconds), steps: 1));
        // Checking after each earlier frame makes the expected number exact: finishing too soon
        // fails here, too late fails below.
        for (var i = 1; i < framesWaited; i++)
        {
            RunFrames(1);
            Assert.False(routine.IsDone, $"done after {i} frames");
        }
        RunFrames(1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void TimeScaleZeroFreezesSecondsButNotFrames()
    {
        // At scale 0 frames add no game time, so even 0.1 s does not pass in 20 frames, while a
        // null wait counts frames.
        Time.TimeScale = 0;
        var seconds = host.StartRoutine(Steps(Wait.Seconds(0.1f), steps: 1));
        var frames = host.StartRoutine(Steps(null, steps: 1));
        RunFrames(20);
        Assert.False(seconds.IsDone);
        Assert.True(frames.IsDone);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawing()
    {
        RunFrames(1);
        trace.Clear();
        // The routine starts after frame 1 has ended, so its first wait lasts until frame 2 has
        // been drawn.
        host.StartRoutine(Steps(Wait.EndOfFrame, steps: 2));
        RunFrames(2);
        Assert.Equal(["step 0 @1", "draw 2", "step 1 @2", "draw 3", "end @3"], trace);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndTheOuterContinuesInTheSameStep()
    {
        IEnumerator Outer()
        {
            trace.Add($"outer @{Time.FrameCount}");
            yield return Steps(null, steps: 1);
            trace.Add($"outer again @{Time.FrameCount}");
            yield return Steps(null, steps: 0); // ends at once: no frame passes
            trace.Add($"outer end @{Time.FrameCount}");
        }
        host.StartRoutine(Outer());
        Assert.Equal(["outer @0", "step 0 @0"], trace);
        RunFrames(1);
        // All of frame 1's entries come from a single resume: the nested iterator ends, the outer
        // one goes on, the empty one ends at once and the outer one finishes before the draw.
        Assert.Equal(["outer @0", "step 0 @0", "end @1", "outer again @1", "end @1", "outer end @1", "draw 1"], trace);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherAndForACondition()
    {
        var flag = false;
        // Three waits from frame 0 end this routine in frame 3, and the waiter goes on in that
        // same frame.
        var inner = host.StartRoutine(Steps(null, steps: 3));
        IEnumerator Waiter()
        {
            yield return inner;
            trace.Add($"inner done @{Time.FrameCount}");
            yield return Wait.Until(() => flag);
            trace.Add($"flag @{Time.FrameCount}");
        }
        var waiter = host.StartRoutine(Waiter());
        RunFrames(5);
        Assert.Contains("inner done @3", trace);
        Assert.False(waiter.IsDone);
        // The flag changes between frames, so the condition is seen to hold when it is next
        // tested, in frame 6.
        flag = true;
        RunFrames(1);
        Assert.True(waiter.IsDone);
        Assert.Contains("flag @6", trace);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheOwnerEndsItsRoutines()
    {
        var routine = host.StartRoutine(Steps(null, steps: 10));
        RunFrames(2);
        // Deactivation ends the routine for good; activating the node again does not resume it.
        host.Node.SetActive(false);
        Assert.True(routine.IsDone);
        var countAfterStop = trace.Count;
        host.Node.SetActive(true);
        RunFrames(3);
        Assert.Equal(countAfterStop + 3, trace.Count); // only draws

        var second = host.StartRoutine(Steps(null, steps: 10));
        Component.DestroyImmediate(host.Node);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var routine = host.StartRoutine(Steps(null, steps: 2));
        // Only the component's flag is cleared while its node stays active, and it is the node
        // that routines depend on.
        host.Enabled = false;
        RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Contains(trace, t => t.StartsWith("end"));
    }

    [Fact]
    public void AFailingStepIsLoggedWithItsStackAndEndsOnlyThatRoutine()
    {
        IEnumerator Failing()
        {
            // The wait puts the exception in a later frame, outside StartRoutine, with a second
            // routine running beside it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var failing = host.StartRoutine(Failing());
        var healthy = host.StartRoutine(Steps(null, steps: 3));
        RunFrames(4);
        Assert.True(failing.IsDone);
        Assert.True(healthy.IsDone);
        // The exception's message lacks the word "Failing", so finding it shows that the stack
        // trace was logged.
        Assert.Contains(ErrorLines(), l => l.Contains("bad step") && l.Contains("Failing"));
    }

    [Fact]
    public void ARoutineOnAnInactiveNodeIsRefused()
    {
        host.Node.SetActive(false);
        // A refused start still returns a routine, already done, so callers need no null check.
        // The iterator is not advanced, and one error is logged.
        var routine = host.StartRoutine(Steps(null));
        Assert.True(routine.IsDone);
        Assert.Empty(trace);
        Assert.Single(ErrorLines());
    }
}
