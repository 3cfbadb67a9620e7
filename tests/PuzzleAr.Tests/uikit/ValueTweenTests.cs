/*
 * Checks the values FloatLerp writes, the frames it writes them in and when it reports completion.
 * Tests start the tween inside frame 1 through StartInFirstFrame, step frames by hand, and compare
 * what Record and Complete have stored with the expected lists. Time scale, stopping the host and
 * nesting in another routine are covered as well.
 */
using Engine.Core;
using Quillfen;
using TestSupport;
using static Quillfen.Coroutines;

namespace PuzzleAr.Tests.Uikit;

public class ValueTweenTests : EngineTest
{
    // Made in the constructor body: field initializers run before the base resets the world.
    private readonly RoutineHost host;
    private readonly List<(int Frame, float Value)> writes = new();
    private readonly List<int> completions = new();

    public ValueTweenTests()
    {
        // A quarter second is exact in binary, so values can be compared without a tolerance, and
        // a 1 s tween takes four steps.
        Clock.Step = 0.25f;
        host = RoutineHost.Create();
    }

    private void Record(float value) => writes.Add((Time.FrameCount, value));

    private void Complete() => completions.Add(Time.FrameCount);

    private void StartInFirstFrame(Func<System.Collections.IEnumerator> routine)
    {
        // Deferring the start to the update puts the tween's first step in frame 1 rather than
        // before any frame.
        host.InNextUpdate(() => host.StartRoutine(routine()));
        RunFrames(1);
    }

    /// <summary>
    /// Smooth matches 3t² - 2t³, for example 0.1875 - 0.03125 = 0.15625 at a quarter. SmoothOut
    /// mirrors SmoothIn: 1 - 0.6328125 = 0.3671875. Enum values without a curve behave as Linear.
    /// </summary>
    [Theory]
    [InlineData(LerpType.Smooth, 0.15625f, 0.5f, 0.84375f)]
    [InlineData(LerpType.SmoothIn, 0.0859375f, 0.3125f, 0.6328125f)]
    [InlineData(LerpType.SmoothOut, 0.3671875f, 0.6875f, 0.9140625f)]
    [InlineData(LerpType.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData((LerpType)7, 0.25f, 0.5f, 0.75f)]
    [InlineData((LerpType)(-1), 0.25f, 0.5f, 0.75f)]
    public void EachCurveGivesItsValuesAtAQuarterAHalfAndThreeQuarters(LerpType curve, float quarter, float half, float threeQuarters)
    {
        StartInFirstFrame(() => FloatLerp(Record, 0f, 1f, 1f, curve, Complete));
        RunFrames(4);

        // Four steps reach 1, and the closing write repeats it.
        Assert.Equal([quarter, half, threeQuarters, 1f, 1f], writes.Select(w => w.Value));
    }

    [Fact]
    public void ATweenWritesFromTheFirstStepAndTheEndValueAgainOneFrameAfterTheLastStep()
    {
        StartInFirstFrame(() => FloatLerp(Record, 10f, 20f, 1f, LerpType.Linear, Complete));
        Assert.Equal([(1, 12.5f)], writes); // the start value itself is never written
        RunFrames(6);

        Assert.Equal([(1, 12.5f), (2, 15f), (3, 17.5f), (4, 20f), (5, 20f)], writes);
        Assert.Equal([5], completions);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutTimeTheEndValueAndCompletionComeInTheStartingStep(float lerpTime)
    {
        StartInFirstFrame(() => FloatLerp(Record, 10f, 20f, lerpTime, LerpType.Smooth, Complete));
        RunFrames(3);

        // A single write: the end value is not repeated when there is no time to run.
        Assert.Equal([(1, 20f)], writes);
        Assert.Equal([1], completions);
    }

    [Fact]
    public void TheCurveIsClampedSoAnOvershootingStepWritesTheEndValue()
    {
        Clock.Step = 0.375f; // the third step reaches 1.125 s of a 1 s tween
        StartInFirstFrame(() => FloatLerp(Record, 0f, 8f, 1f, LerpType.Linear, Complete));
        RunFrames(3);

        // Steps of 0.375 s give 3 and 6; the third would give 9 without the clamp.
        Assert.Equal([3f, 6f, 8f, 8f], writes.Select(w => w.Value));
        Assert.Equal([4], completions);
    }

    [Fact]
    public void FloatLerpWithoutACallbackStillWaitsOutItsTimeAndCompletes()
    {
        StartInFirstFrame(() => FloatLerp(null, 0f, 1f, 1f, LerpType.Linear, Complete));
        RunFrames(3);
        // Frame 4 has reached the full second, but completion comes one frame later, as it does
        // with a callback.
        Assert.Empty(completions);
        RunFrames(3);

        Assert.Equal([5], completions);
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesATweenUntilTimeRunsAgain()
    {
        Time.TimeScale = 0f;
        StartInFirstFrame(() => FloatLerp(Record, 0f, 4f, 1f, LerpType.Linear, Complete));
        RunFrames(20);
        Assert.All(writes, w => Assert.Equal(0f, w.Value));
        Assert.Empty(completions);

        Time.TimeScale = 1f;
        RunFrames(5);
        // Frames 1 to 21 each wrote the unchanged start value, hence the skip. Frames 22 to 25
        // then take the four steps, and frame 26 writes the end value again and completes.
        Assert.Equal([1f, 2f, 3f, 4f, 4f], writes.Skip(21).Select(w => w.Value));
        Assert.Equal([26], completions);
    }

    public static TheoryData<string> Stops => new() { "StopAllRoutines", "deactivate", "destroy" };

    /// <summary>
    /// Each way of stopping comes after two steps, so 2 must stay the last value through the six
    /// further frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void StoppingTheHostLeavesTheLastValueAndNeverCompletes(string stop)
    {
        StartInFirstFrame(() => FloatLerp(Record, 0f, 4f, 1f, LerpType.Linear, Complete));
        RunFrames(1);
        switch (stop)
        {
            case "StopAllRoutines": host.StopAllRoutines(); break;
            case "deactivate": host.Node.SetActive(false); break;
            default: Component.DestroyImmediate(host.Node); break;
        }
        RunFrames(6);

        Assert.Equal([1f, 2f], writes.Select(w => w.Value));
        Assert.Empty(completions);
    }

    [Fact]
    public void ATweenYieldedFromAnotherRoutineRunsNestedAndLetsItGoOn()
    {
        var after = new List<int>();
        StartInFirstFrame(() => Outer());
        RunFrames(5);

        Assert.Equal([1f, 2f, 3f, 4f, 4f], writes.Select(w => w.Value));
        // The outer routine resumes in frame 5, the frame in which the nested tween finishes, with
        // no extra frame between.
        Assert.Equal([5], after);

        System.Collections.IEnumerator Outer()
        {
            yield return FloatLerp(Record, 0f, 4f, 1f, LerpType.Linear);
            after.Add(Time.FrameCount);
        }
    }
}
