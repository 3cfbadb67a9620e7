/*
 * Pins down the frame in which the WaitFrames, EndOfFrame and InvokeAction routines run their
 * callbacks. Each routine runs on a RoutineHost while the test steps frames by hand; callbacks and
 * Draw write their name and frame number to one shared list, which shows both timing and order.
 */
using System.Collections;
using Engine.Core;
using TestSupport;
using static Quillfen.Coroutines;

namespace PuzzleAr.Tests.Uikit;

public class TimingRoutineTests : EngineTest
{
    // Made in the constructor body: field initializers run before the base resets the world.
    private readonly RoutineHost host;
    private readonly List<string> calls = new();

    public TimingRoutineTests()
    {
        Clock.Step = 0.25f;
        host = RoutineHost.Create();
    }

    protected override void Draw() => calls.Add($"draw {Time.FrameCount}");

    /// <summary>
    /// The frame number is read when the action runs, not when it is made.
    /// </summary>
    private Action Note(string name) => () => calls.Add($"{name} {Time.FrameCount}");

    private void StartInFirstFrame(Func<IEnumerator> routine)
    {
        // Starting inside an update makes frame 1 the starting frame, from which the expected
        // numbers count.
        host.InNextUpdate(() => host.StartRoutine(routine()));
        RunFrames(1);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void WaitFramesRunsItsCallbacksInTheCountedFrameAfterTheStart(int framecount, int expectedFrame)
    {
        StartInFirstFrame(() => WaitFrames(framecount, Note("a")));
        RunFrames(4);

        Assert.Equal([$"a {expectedFrame}"], calls.Where(c => !c.StartsWith("draw")));
    }

    [Fact]
    public void AnAbsentEntryIsSkippedAndTheOthersRunInListOrder()
    {
        StartInFirstFrame(() => WaitFrames(2, Note("a"), null, Note("b")));
        RunFrames(2);

        Assert.Equal(["a 3", "b 3"], calls.Where(c => !c.StartsWith("draw")));
    }

    [Fact]
    public void EndOfFrameRunsAfterTheFrameHasBeenDrawn()
    {
        StartInFirstFrame(() => EndOfFrame(Note("a"), null, Note("b")));
        RunFrames(1);

        Assert.Equal(["draw 1", "a 1", "b 1", "draw 2"], calls);
    }

    /// <summary>
    /// Frames are 0.25 s apart, so 0.5 s is reached two frames after the start, in frame 3. A delay
    /// of 0.6 s has to wait for 0.75 s, in frame 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.5f, 3)]
    [InlineData(0.6f, 4)]
    public void InvokeActionWaitsItsDelayInGameTime(float delay, int expectedFrame)
    {
        StartInFirstFrame(() => InvokeAction(delay, Note("a"), null, Note("b")));
        RunFrames(5);

        Assert.Equal([$"a {expectedFrame}", $"b {expectedFrame}"], calls.Where(c => !c.StartsWith("draw")));
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsInvokeActionButNotFrameCountsOrTheEndOfTheFrame()
    {
        Time.TimeScale = 0f;
        StartInFirstFrame(() => InvokeAction(0.5f, Note("delayed")));
        // Started between frames 1 and 2, so two counted frames end in frame 3.
        host.StartRoutine(WaitFrames(2, Note("frames")));
        host.StartRoutine(EndOfFrame(Note("end")));
        RunFrames(10);

        Assert.Equal(["end 2", "frames 3"], calls.Where(c => !c.StartsWith("draw")));

        Time.TimeScale = 1f;
        RunFrames(2);
        // Eleven frames have passed with time stopped. Frames 12 and 13 then bring the 0.5 s.
        Assert.Contains("delayed 13", calls);
    }
}
