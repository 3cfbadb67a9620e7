using Framework.Splash;
using static PuzzleAr.Tests.Shell.SplashRig;

namespace PuzzleAr.Tests.Shell;

/// <summary>The sequence: steps in order, skipping by a held touch, once per run.</summary>
public class SplashTests : ShellTest
{
    private const float SkipTime = 0.75f;
    private const int StepFrames = (int)(Total / 0.25f);

    public SplashTests() => Clock.Step = 0.25f;

    private Splash TwoSteps() => NewSplash(NewCanvas(), p => Step(p, "first", SkipTime), p => Step(p, "second", SkipTime));

    [Fact]
    public void WithoutATouchEachStepLastsItsTimesPlusAFrameOrTwoAndTheSplashRemovesItself()
    {
        var splash = TwoSteps();
        var (first, second) = (splash.splashScreensInOrder[0], splash.splashScreensInOrder[1]);
        Assert.True(first.Node.ActiveSelf);
        Assert.False(second.Node.ActiveSelf);

        var firstFrames = RunUntil(() => first.IsDestroyed, 40);
        Assert.InRange(firstFrames, StepFrames, StepFrames + 2);
        // Between the steps the splash still names the finished one.
        Assert.Equal(0, splash.currentSplashPlaying);
        Assert.False(Splash.played);

        var secondStart = RunUntil(() => second.Node.ActiveInHierarchy, 3);
        var secondFrames = RunUntil(() => second.IsDestroyed, 40);
        Assert.InRange(secondFrames, StepFrames, StepFrames + 2);

        RunUntil(() => splash.Node.IsDestroyed, 3);
        Assert.True(Splash.played);
        Assert.Equal(-1, splash.currentSplashPlaying);
        Assert.InRange(secondStart, 1, 2);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void ATouchHeldFromTheStartFadesEveryStepOutOverTheSkipTime()
    {
        Pointer.Held = true;
        var splash = TwoSteps();
        var skipFrames = (int)(SkipTime / 0.25f);

        foreach (var step in splash.splashScreensInOrder)
        {
            RunUntil(() => step.Node.ActiveInHierarchy, 3);
            var frames = RunUntil(() => step.IsDestroyed, 40);
            Assert.InRange(frames, skipFrames, skipFrames + 2);
        }
        RunUntil(() => splash.Node.IsDestroyed, 3);

        Assert.True(Splash.played);
        // Between a step's end and the next start the splash still names the finished step; the held
        // touch keeps asking it to skip, which must not try to start anything on a destroyed step.
        Assert.Empty(ErrorLines());
    }

    // The first step's own time is up after frame 8 and it finishes in frame 9; a skip started in
    // frame p finishes in frame p + 3 (0.75 s at 0.25 s a frame). Before frame p the step has had
    // p - 1 frames, so more than the skip time is left only up to frame 5.
    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 4)]
    [InlineData(5, 8)]
    [InlineData(6, 9)]
    [InlineData(8, 9)]
    public void AHeldTouchSkipsOnlyWhileMoreThanTheSkipTimeIsLeft(int pressFrame, int finishFrame)
    {
        Pointer.HeldOnFrame = frame => pressFrame > 0 && frame >= pressFrame;
        var first = TwoSteps().splashScreensInOrder[0];

        Assert.Equal(finishFrame, RunUntil(() => first.IsDestroyed, 20));
    }

    [Fact]
    public void ASecondTouchWhileTheStepIsSkippingDoesNotStartTheSkipAgain()
    {
        Pointer.HeldOnFrame = frame => frame is 2 or 4 or 5;
        var first = TwoSteps().splashScreensInOrder[0];
        var opacities = new List<float>();

        var frames = RunUntil(() =>
        {
            opacities.Add(first.currentOpacityValue);
            return first.IsDestroyed;
        }, 20);

        Assert.Equal(5, frames);
        Assert.Equal(opacities.Skip(1).OrderDescending(), opacities.Skip(1));
    }

    [Fact]
    public void APlayedSplashDestroysItselfAtOnceAndStartsNoStep()
    {
        Splash.played = true;
        var splash = TwoSteps();

        Assert.True(splash.Node.IsDestroyed);
        Assert.All(splash.splashScreensInOrder, step => Assert.Equal(0f, step.showTimeLeft));
        Assert.Equal(-1, splash.currentSplashPlaying);
    }

    [Fact]
    public void AnEmptySequenceEndsAtOnce()
    {
        var splash = NewSplash(NewCanvas());

        Assert.True(splash.Node.IsDestroyed);
        Assert.True(Splash.played);
    }

    [Fact]
    public void AStepWithoutLengthEndsAtOnceAndTheSequenceGoesOn()
    {
        var splash = NewSplash(NewCanvas(), p => Step(p, "empty", SkipTime, 0, 0, 0), p => Step(p, "second", SkipTime));
        var (empty, second) = (splash.splashScreensInOrder[0], splash.splashScreensInOrder[1]);

        Assert.True(empty.Node.ActiveSelf);
        RunUntil(() => second.Node.ActiveInHierarchy, 3);
        RunUntil(() => splash.Node.IsDestroyed, StepFrames + 4);
        Assert.True(empty.IsDestroyed);
        Assert.True(Splash.played);
    }
}
